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
    public void CountUpInt_ShowsTruncatedSteps_AndEndsExactlyOnTheTarget()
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
        Assert.True(shown.SequenceEqual(shown.Order()));
        Assert.Equal(10, label.value);
    }

    [Fact]
    public void CountUpInt_CountsLargeValuesInDouble_AndASecondCountStartsFromTheShownValue()
    {
        var (host, label) = Label<TextWithCountUpInt>();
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
        Assert.True(label.value <= mid);
        host.StepSeconds(0.5);
        Assert.Equal(0, label.value);
    }

    [Fact]
    public void CountUp_OnAnInactiveLabel_JumpsToTheTarget()
    {
        var (_, label) = Label<TextWithCountUpInt>();
        label.GameObject.SetActive(false);
        label.CountUpAnimation("{0} pt", 42, 1f);
        Assert.Equal("42 pt", label.Value);
        Assert.Equal(42, label.value);
    }

    [Fact]
    public void AFormatWithAPlaceholderTheCallerDoesNotFill_DoesNotThrow()
    {
        var (host, label) = Label<TextWithCountUpInt>();
        label.CountUpAnimation("{0} of {1}", 5, 0.1f);
        host.StepSeconds(0.5);
        Assert.Equal("5 of {1}", label.Value);
        Assert.False(host.Log.Contains("failed"));
    }

    [Fact]
    public void Caption_TakesItsTimeInRealTime_AndEachCallbackRunsOnceForItsOwnCaption()
    {
        var (host, label) = Label<TextWithCaptionSpeed>();
        host.Time.TimeScale = 0;
        var ended = new List<string>();
        label.BeginChangingCaption("abc", 0.05f, () => ended.Add("abc"));
        Assert.Equal(0.15f, label.TimeUnitlDisplay, 5);
        host.Step();
        Assert.True(label.IsChangingCaption);
        host.StepSeconds(0.2);
        Assert.False(label.IsChangingCaption);
        Assert.Equal("abc", label.Value);
        label.BeginChangingCaption("", 0.05f, () => ended.Add("empty"));
        host.Step();
        Assert.False(label.IsChangingCaption);
        label.BeginChangingCaption("xyz", () => ended.Add("xyz"));
        label.ImmidiateEnd();
        label.ImmidiateEnd();
        Assert.Equal(new[] { "abc", "empty", "xyz" }, ended);
    }

    [Fact]
    public void RichCaption_KeepsTheWholeTextLaidOut()
    {
        var (host, label) = Label<RichTextWithCaptionSpeed>();
        label.BeginChangingCaption("hello", 0.1f);
        host.StepSeconds(0.25);
        Assert.StartsWith("he", label.Value);
        Assert.Contains("<color=#ffffff00>", label.Value);
        Assert.Equal("hello", label.PlainText);
    }
}
