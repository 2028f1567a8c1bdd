/*
 * Covers three helpers around animators and hierarchy order: forwarding state callbacks to events,
 * restoring an animator after its object was inactive, and moving an object among its siblings by
 * a float. Each test builds a small controller or hierarchy in code, places it on a host and steps
 * frames. Results are read back from the event log, the animator or the sibling index.
 */
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework.UI;

public class AnimatorHelperTests
{
    [Fact]
    public void AnimStateEventReceiver_raises_each_of_its_five_events_at_its_pass()
    {
        var receiver = new AnimStateEventReceiver();
        var heard = new List<string>();
        receiver.onStateEnter.AddListener(() => heard.Add("enter"));
        receiver.onStateUpdate.AddListener(() => heard.Add("update"));
        receiver.onStateMove.AddListener(() => heard.Add("move"));
        receiver.onStateIK.AddListener(() => heard.Add("ik"));
        receiver.onStateExit.AddListener(() => heard.Add("exit"));
        var controller = new AnimatorController().Trigger("Done");
        var layer = controller.AddLayer();
        // The ik event depends on this flag: it belongs to the layer's IK pass.
        layer.IKPass = true;
        // The factory hands back the receiver created above, so the listeners already attached to
        // it are the ones that hear the state.
        var wave = layer.AddState("Wave", new AnimationClip("wave") { Length = 1f, Loop = true }).AddBehaviour(() => receiver);
        var rest = layer.AddState("Rest", new AnimationClip("rest") { Length = 1f, Loop = true });
        wave.AddTransition(rest).If("Done");
        var anim = new Animator(controller);
        var (host, _) = FrameworkFixture.HostWithProbe();
        FrameworkFixture.Spawn(host, "Waving", anim);
        host.Step(2);
        // Two steps give one enter and then update, move, ik for each frame. Anything heard before
        // the first enter is skipped, so the comparison starts at the state's own entry.
        Assert.Equal(new[] { "enter", "update", "move", "ik", "update", "move", "ik" }, heard.SkipWhile(h => h != "enter").ToArray());
        heard.Clear();
        anim.SetTrigger("Done");
        host.Step(2);
        // the step that leaves the state still had it in its update; after it the state is gone from both passes
        Assert.Equal(new[] { "update", "exit" }, heard);
    }

    [Fact]
    public void ResumeAnimator_puts_back_the_saved_state_time_and_parameters_when_enabled_again()
    {
        var controller = new AnimatorController().Int("Level", 0);
        var layer = controller.AddLayer();
        layer.AddState("Idle", new AnimationClip("idle") { Length = 2f, Loop = true });
        layer.AddState("Spin", new AnimationClip("spin") { Length = 4f, Loop = true });
        var anim = new Animator(controller);
        var resume = new ResumeAnimator
        {
            parameter = new Zefrin.Game.Framework.AnimatorParameter { parameterInfos = new[] { new AnimatorParameterInfo { type = ParameterType.INT, name = "Level" } } },
        };
        var (host, _) = FrameworkFixture.HostWithProbe();
        var go = FrameworkFixture.Spawn(host, "Animated", anim, resume);
        anim.Play("Spin");
        anim.SetInteger("Level", 3);
        host.StepSeconds(1);
        // What the animator holds here is what must return: Spin after about one second of its
        // four, so roughly 0.25 normalized, with Level at 3.
        ResumeAnimator.RestoreAnimator(go);
        var saved = anim.GetCurrentStateInfo(0);

        go.SetActive(false);
        // These changes are made while the object is inactive and must be overwritten on
        // activation; without them the test could pass with nothing restored.
        anim.Play("Idle");
        anim.SetInteger("Level", 0);
        host.Step();
        go.SetActive(true);
        host.Step();
        var info = anim.GetCurrentStateInfo(0);
        Assert.Equal("Spin", info.Name);
        // The tolerance of 0.02 is 0.08 s of the four-second clip, room for the frame that runs
        // after the object is enabled again.
        Assert.InRange(info.NormalizedTime, saved.NormalizedTime - 0.02f, saved.NormalizedTime + 0.02f);
        Assert.Equal(3, anim.GetInteger("Level"));
    }

    [Theory]
    [InlineData(2.5f, 2)] // halves to even
    [InlineData(0.6f, 1)]
    [InlineData(9f, 3)]   // past the end: the last place, read back
    public void AnimateHierarchyOrder_moves_the_object_to_the_rounded_index(float order, int expected)
    {
        var (host, _) = FrameworkFixture.HostWithProbe();
        var parent = new GameObject("Parent");
        var mover = new AnimateHierarchyOrder();
        var moving = new GameObject("Moving") { Components = { mover } };
        parent.Children.Add(moving);
        // Three more children make four in all, so valid indexes run from 0 to 3 and an order of 9
        // ends at 3. The mover was added first and therefore starts at 0.
        for (int i = 0; i < 3; i++) parent.Children.Add(new GameObject("Other" + i));
        host.Scenes.Persistent.Add(parent);
        host.Step();
        Assert.Equal(0f, mover.siblingOrder);
        mover.UpdateOrder(order);
        Assert.Equal(expected, moving.Transform.GetSiblingIndex());
        // The field holds the index actually reached, not the requested value: 2.5 reads back as 2
        // and 9 as 3.
        Assert.Equal(expected, mover.siblingOrder);
    }
}
