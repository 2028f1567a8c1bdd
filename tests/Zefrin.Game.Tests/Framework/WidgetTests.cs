/*
 * Runs the count-up and caption labels on a headless host, whose clock moves only when a test
 * steps it. Label builds the host and one label in its persistent scene; a test then starts an
 * animation, steps the host and reads the label. The string Value is the text shown, the int value
 * of a count-up label the number behind it.
 */
using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class WidgetTests
{
    private static (Zefrin.Engine.Hosting.HeadlessHost Host, T Label) Label<T>() where T : Component, new()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var label = new T();
        var go = new GameObject("Label", ui: true);
        go.AddComponent(label);
        host.Scenes.Persistent.Add(go);
        return (host, label);
    }

    [Fact]
    public void Count_up_int_shows_truncated_steps_and_ends_exactly_on_the_target()
    {
        var (host, label) = Label<TextWithCountUpInt>();
        var shown = new List<int>();
        label.ChangeValue("{0}", 0);
        label.CountUpAnimation("{0}", 10, 0.5f);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            shown.Add(int.Parse(label.Value));
        }
        Assert.Equal(10, shown[^1]);
        // Equal to its own sorted copy means that the shown number never falls on the way up.
        Assert.True(shown.SequenceEqual(shown.Order()));
        Assert.Equal(10, label.value);
    }

    [Fact]
    public void Count_up_int_counts_large_values_in_double_and_a_second_count_starts_from_the_shown_value()
    {
        var (host, label) = Label<TextWithCountUpInt>();
        // 16,777,217 is 2^24 + 1, the first whole number a float cannot hold, and the odd target
        // below would also be lost in float.
        label.ChangeValue("{0}", 16_777_217);
        label.CountUpAnimation("{0}", 2_000_000_001, 0.3f);
        host.StepSeconds(1);
        Assert.Equal("2000000001", label.Value);

        label.ChangeValue("{0}", 0);
        label.CountUpAnimation("{0}", 1000, 1f);
        host.StepSeconds(0.4);
        int mid = label.value;
        Assert.InRange(mid, 1, 999);
        label.CountUpAnimation("{0}", 0, 0.2f);
        host.Step();
        // Starting from the old target of 1000 would put the value above mid after one step.
        Assert.True(label.value <= mid);
        host.StepSeconds(0.5);
        Assert.Equal(0, label.value);
    }

    [Fact]
    public void Count_up_on_an_inactive_label_jumps_to_the_target()
    {
        var (_, label) = Label<TextWithCountUpInt>();
        label.GameObject.SetActive(false);
        label.CountUpAnimation("{0} pt", 42, 1f);
        // The host is not stepped, so the text must be set within the call itself.
        Assert.Equal("42 pt", label.Value);
        Assert.Equal(42, label.value);
    }

    [Fact]
    public void A_format_with_a_placeholder_the_caller_does_not_fill_does_not_throw()
    {
        var (host, label) = Label<TextWithCountUpInt>();
        // string.Format would throw here for want of a second argument; the unfilled placeholder
        // has to stay as text.
        label.CountUpAnimation("{0} of {1}", 5, 0.1f);
        host.StepSeconds(0.5);
        Assert.Equal("5 of {1}", label.Value);
        Assert.False(host.Log.Contains("failed"));
    }

    [Fact]
    public void Caption_takes_its_time_in_real_time_and_each_callback_runs_once_for_its_own_caption()
    {
        var (host, label) = Label<TextWithCaptionSpeed>();
        // With the time scale at 0 a caption driven by game time would never end. Three characters
        // at 0.05 s each make 0.15 s.
        host.Time.TimeScale = 0;
        var ended = new List<string>();
        label.BeginChangingCaption("abc", 0.05f, () => ended.Add("abc"));
        Assert.Equal(0.15f, label.TimeUnitlDisplay, 5);
        host.Step();
        Assert.True(label.IsChangingCaption);
        host.StepSeconds(0.2);
        Assert.False(label.IsChangingCaption);
        Assert.Equal("abc", label.Value);
        // No characters means no time, yet the callback still has to run.
        label.BeginChangingCaption("", 0.05f, () => ended.Add("empty"));
        host.Step();
        Assert.False(label.IsChangingCaption);
        label.BeginChangingCaption("xyz", () => ended.Add("xyz"));
        label.ImmidiateEnd();
        label.ImmidiateEnd();
        Assert.Equal(new[] { "abc", "empty", "xyz" }, ended);
    }

    [Fact]
    public void Rich_caption_keeps_the_whole_text_laid_out()
    {
        var (host, label) = Label<RichTextWithCaptionSpeed>();
        label.BeginChangingCaption("hello", 0.1f);
        host.StepSeconds(0.25);
        // 0.25 s at 0.1 s a character shows two letters; the rest follows in a fully transparent
        // colour, so it still takes up its space.
        Assert.StartsWith("he", label.Value);
        Assert.Contains("<color=#ffffff00>", label.Value);
        Assert.Equal("hello", label.PlainText);
    }
}
