/*
 * Checks two components that tint the pictures and text below a button to match its state: one
 * follows the interactable flag, the other the held press. Build creates a button with an icon and
 * a label as children and places the component under test on the button itself. Tests change the
 * flag or script the pointer, step long enough for the fade to finish, and compare each child's
 * colour with the base colour multiplied by the button's state colour.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using static Zefrin.Game.Tests.Framework.UI.UITestHost;
using static Zefrin.Tests.Shared.UITestScene;

namespace Zefrin.Game.Tests.Framework.UI;

public class SyncColorTests
{
    /// <summary>
    /// The three colour channels differ, so a tint that replaced the colour instead of multiplying
    /// it would show up.
    /// </summary>
    private static readonly Color Base = new(1f, 0.5f, 0.25f, 1f);

    /// <summary>
    /// Icon and label do not take raycasts, so a pointer at the centre reaches the button's own
    /// image rather than a child lying over it.
    /// </summary>
    private static (HeadlessHost Host, Button Button, Image Icon, Text Label) Build(Component sync, bool interactable = true,
        Transition transition = Transition.ColorTint)
    {
        var button = new Button { Interactable = interactable, Transition = transition };
        var icon = new Image { Color = Base, RaycastTarget = false };
        var label = new Text { Value = "x", Color = Base, RaycastTarget = false };
        var go = Box("B", new Vector2(200, 200), new Vector2(150, 100), new Image(), button, sync);
        go.Children.Add(new GameObject("Icon", ui: true) { Components = { icon } });
        go.Children.Add(new GameObject("Label", ui: true) { Components = { label } });
        return (Run(go), button, icon, label);
    }

    /// <summary>
    /// Compares to three decimals because fades and colour products leave small float differences.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }

    [Fact]
    public void SyncButtonColor_fades_the_pictures_with_the_interactable_flag()
    {
        var (host, button, icon, label) = Build(new SyncButtonColor());
        var disabled = button.Colors.DisabledColor;
        host.Step(5);
        Near(Base, icon.Color);
        button.Interactable = false;
        host.Step();
        // One frame after the change the colour must still be on its way; the 0.3 s that follow
        // are enough to complete the fade.
        Assert.NotEqual(Base * disabled, icon.Color); // fading, not jumping
        host.StepSeconds(0.3);
        Near(Base * disabled, icon.Color);
        Near(Base * disabled, label.Color);
        button.Interactable = true;
        host.StepSeconds(0.3);
        // Returning to the exact base shows that tints are worked out from the original colour and
        // do not pile up on the current one.
        Near(Base, icon.Color);
        Near(Base, label.Color);
    }

    [Fact]
    public void SyncButtonColor_greys_at_once_when_starting_disabled_and_ignores_other_transitions()
    {
        var (_, button, icon, _) = Build(new SyncButtonColor(), interactable: false);
        // Checked straight after Build with no further frames stepped here, so a component that
        // faded in from the base colour would fail.
        Near(Base * button.Colors.DisabledColor, icon.Color);

        // With the transition set to None the button shows no tint of its own, and the children
        // must keep their colour when it is disabled.
        var (host, other, otherIcon, _) = Build(new SyncButtonColor(), transition: Transition.None);
        other.Interactable = false;
        host.StepSeconds(0.3);
        Near(Base, otherIcon.Color);
    }

    [Fact]
    public void SyncButtonPressedColor_darkens_while_held_and_follows_the_finger_off_and_back()
    {
        var (host, button, icon, label) = Build(new SyncButtonPressedColor());
        var pressed = Base * button.Colors.PressedColor;
        // Moves the pointer over the button one frame ahead, so the press begins with the pointer
        // already there.
        host.Script.Position = new Vector2(200, 200);
        host.Step();
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(200, 200));
        host.StepSeconds(0.2);
        Near(pressed, icon.Color);
        Near(pressed, label.Color);

        host.Script.Position = new Vector2(600, 600); // off the button, still held
        host.StepSeconds(0.2);
        // Leaving the button restores the colour although the press is still held; the release
        // comes only after the pointer has returned.
        Near(Base, icon.Color);

        host.Script.Position = new Vector2(200, 200); // back on
        host.StepSeconds(0.2);
        Near(pressed, icon.Color);

        host.Script.ReleaseOnFrame(host.Time.FrameCount + 1);
        host.StepSeconds(0.2);
        Near(Base, icon.Color);
        Near(Base, label.Color);
    }

    [Fact]
    public void SyncButtonPressedColor_leaves_a_disabled_button_alone()
    {
        var (host, _, icon, _) = Build(new SyncButtonPressedColor(), interactable: false);
        // The press lands on the button's centre, so only the disabled flag keeps the icon from
        // darkening.
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(200, 200));
        host.StepSeconds(0.2);
        Near(Base, icon.Color);
    }
}
