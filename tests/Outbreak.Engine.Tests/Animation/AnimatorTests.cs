using System.Numerics;
using Outbreak.Engine.Animation;
using Outbreak.Engine.Core;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Runtime;

namespace Outbreak.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World world = new();

    public AnimatorTests() => world.AddSystem(new AnimationSystem());

    public void Dispose() => world.Dispose();

    private void Run(float seconds) => world.RunFor(seconds, Dt);

    /// <summary>
    /// Unsigned angle in degrees between two unit quaternions, whose dot product is the cosine of
    /// half the angle. Abs makes q and -q, which are the same rotation, give 0, and Min keeps
    /// rounding from pushing the value above 1, where Acos returns NaN. For a quarter turn the dot
    /// is about 0.7071, Acos gives 0.7854, and doubling gives 1.5708, or 90 degrees.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Mathf.Rad2Deg;

    /// <summary>A chest: a lid that swings open on the "open" flag and shuts when it clears.</summary>
    private static (Animator Animator, Transform Lid) Chest()
    {
        var chest = new SceneObject("Chest");
        var lid = new SceneObject("Lid", chest.Transform).Transform;
        var a = chest.AddComponent<Animator>();
        // The chest starts in this state, so the 0.5 s shutting clip plays at the very beginning.
        // A test has to run past it before the lid is at rest.
        a.AddState("Closed", ProceduralClips.RotateTo(lid, Mathf.Euler(-90, 0, 0), Quaternion.Identity, 0.5f));
        a.AddState("Open", ProceduralClips.RotateTo(lid, Quaternion.Identity, Mathf.Euler(-90, 0, 0), 0.5f));
        a.AddTransition("Closed", "Open", 0f).When("open");
        a.AddTransition("Open", "Closed", 0f).When("open", false);
        return (a, lid);
    }

    [Fact]
    public void A_bool_flag_moves_between_states_and_the_clip_poses_the_part()
    {
        var (a, lid) = Chest();
        // Longer than the 0.5 s shutting clip, so the lid has settled before it is measured.
        Run(0.6f);
        Assert.True(a.IsInState("Closed"));
        Assert.Equal(0f, Angle(lid.LocalRotation, Quaternion.Identity), 1);

        a.SetBool("open", true);
        // A single step is enough to take the transition, because its blend time is zero.
        world.Step(Dt);
        Assert.Equal("Open", a.CurrentStateName);
        Run(0.25f);
        // The lid is about 0.27 s into a 0.5 s swing, so roughly half way to 90 degrees; the range
        // leaves room for easing.
        Assert.InRange(Angle(lid.LocalRotation, Quaternion.Identity), 30f, 60f);
        Run(0.5f);
        // After about 0.77 s the clip is over, and the lid must hold its last pose instead of
        // springing back.
        Assert.Equal(90f, Angle(lid.LocalRotation, Quaternion.Identity), 1);
        Assert.True(a.NormalizedTime >= 1f);

        a.SetBool("open", false);
        Run(1f);
        Assert.True(a.IsInState("Closed"));
        Assert.Equal(0f, Angle(lid.LocalRotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_used_up()
    {
        var o = new SceneObject("Zombie");
        var arm = new SceneObject("Arm", o.Transform).Transform;
        var a = o.AddComponent<Animator>();
        a.AddState("Idle", ProceduralClips.Hold());
        // The arm goes to 80 degrees at 0.2 s and is back at rest at 0.4 s.
        a.AddState("Attack", new PoseClip(false, arm).KeyEuler(0f, Vector3.Zero).KeyEuler(0.2f, new Vector3(-80, 0, 0)).KeyEuler(0.4f, Vector3.Zero));
        a.AddAnyStateTransition("Attack", 0.05f).WhenTrigger("attack");
        // With no condition, this transition is what brings the animator back: it is still in
        // Attack after 0.1 s and in Idle again within 1 s.
        a.AddTransition("Attack", "Idle", 0.05f);
        var entered = new List<string>();
        // The handler is attached after the states were added, yet "Idle" is expected first in the
        // list: the start state is entered when the world runs, not when it is added.
        a.StateEntered += (_, s) => entered.Add(s.Name);

        Run(0.1f);
        a.SetTrigger("attack");
        // Setting a trigger only marks it; a transition uses it up in a later step.
        Assert.True(a.IsTriggerSet("attack"));
        Run(1f);
        Assert.Equal(["Idle", "Attack", "Idle"], entered);
        Assert.False(a.IsTriggerSet("attack"));

        a.SetTrigger("attack");
        Run(0.1f);
        Assert.True(a.IsInState("Attack"));
        // At 0.1 s the arm is half way to its 80 degree key, so it must have left rest without
        // reaching the peak.
        Assert.InRange(Angle(arm.LocalRotation, Quaternion.Identity), 5f, 80f);
        // No transition listens to this name, so it must cause no state change and stay set.
        a.SetTrigger("nobody-uses-this");
        Run(1f);
        Assert.Equal(["Idle", "Attack", "Idle", "Attack", "Idle"], entered);
        Assert.True(a.IsTriggerSet("nobody-uses-this"));
    }

    [Fact]
    public void A_one_shot_state_says_once_that_it_finished()
    {
        var o = new SceneObject("Zombie");
        var body = new SceneObject("Body", o.Transform).Transform;
        var a = o.AddComponent<Animator>();
        a.AddState("Walk", ProceduralClips.Bob(body, new Vector3(0.05f, 0.05f, 0), 2f));
        a.AddState("Death", new PoseClip(false, body).KeyEuler(0f, Vector3.Zero).KeyEuler(0.8f, new Vector3(-90, 0, 0)));
        // The flag stays true while Death plays, so the condition of this any-state transition
        // keeps holding. The single finish event below shows that the state is not started again.
        a.AddAnyStateTransition("Death", 0f).When("dead");
        var finished = new List<(string, float)>();
        a.StateFinished += (an, s) => finished.Add((s.Name, an.StateTime));

        Run(2f);
        Assert.Empty(finished); // loops never finish
        a.SetBool("dead", true);
        Run(2f);
        Assert.Single(finished);
        Assert.Equal("Death", finished[0].Item1);
        // The event comes in the step that passes the clip's end at 0.8 s, so the state time may
        // be over by a frame or so.
        Assert.InRange(finished[0].Item2, 0.8f, 0.8f + 2 * Dt);
        Assert.Equal(90f, Angle(body.LocalRotation, Quaternion.Identity), 1);
        Assert.True(a.IsInState("Death"));
    }

    [Fact]
    public void A_paused_game_freezes_scaled_animators_only()
    {
        var o = new SceneObject("Gun");
        var part = new SceneObject("Model", o.Transform).Transform;
        var ui = new SceneObject("Ui").Transform;
        var game = o.AddComponent<Animator>();
        game.AddState("Bob", ProceduralClips.Bob(part, new Vector3(0.1f, 0.1f, 0.1f), 1.3f));
        var menu = ui.SceneObject.AddComponent<Animator>();
        // The two animators play the same kind of clip and differ in this mode alone, so it
        // accounts for the difference in the results below.
        menu.UpdateMode = AnimatorUpdateMode.Unscaled;
        menu.AddState("Bob", ProceduralClips.Bob(ui, new Vector3(0.1f, 0.1f, 0.1f), 1.3f));
        Run(0.3f);
        var held = part.LocalPosition;
        var heldTime = game.StateTime;
        var uiTime = menu.StateTime;

        world.Clock.TimeScale = 0f;
        Run(1f);
        // Compared exactly, without tolerance: at time scale 0 the pose must not move at all.
        Assert.Equal(held, part.LocalPosition);
        Assert.Equal(heldTime, game.StateTime);
        Assert.Equal(uiTime + 1f, menu.StateTime, 2);

        world.Clock.TimeScale = 1f;
        Run(0.2f);
        Assert.NotEqual(held, part.LocalPosition);
    }

    [Fact]
    public void Floats_pick_states_and_a_blend_passes_through_poses_in_between()
    {
        var o = new SceneObject("Zombie");
        var leg = new SceneObject("Leg", o.Transform).Transform;
        var a = o.AddComponent<Animator>();
        // Both keys hold the same pose, so the leg stands still within each state and an angle
        // between 0 and 60 can come only from the blend.
        a.AddState("Stand", new PoseClip(true, leg).KeyEuler(0f, Vector3.Zero).KeyEuler(1f, Vector3.Zero));
        a.AddState("Stride", new PoseClip(true, leg).KeyEuler(0f, new Vector3(60, 0, 0)).KeyEuler(1f, new Vector3(60, 0, 0)));
        a.AddTransition("Stand", "Stride", 0.5f).WhenGreater("speed", 0.1f);
        a.AddTransition("Stride", "Stand", 0.5f).WhenLess("speed", 0.1f);
        Run(0.1f);
        a.SetFloat("speed", 2f);
        Run(0.25f);
        // The target counts as the current state from the start of the blend. Half way through the
        // 0.5 s blend the leg is near 30 degrees.
        Assert.True(a.IsInState("Stride"));
        Assert.True(a.IsInTransition);
        Assert.InRange(Angle(leg.LocalRotation, Quaternion.Identity), 15f, 45f);
        Run(0.5f);
        Assert.False(a.IsInTransition);
        Assert.Equal(60f, Angle(leg.LocalRotation, Quaternion.Identity), 1);
    }

    [Theory]
    // time as a fraction of the clip, then how far the part is off its rest position (fraction of the kick)
    [InlineData("recoil", 0.15f, 1f)]
    [InlineData("recoil", 1f, 0f)]
    [InlineData("dip", 0.5f, 1f)]
    [InlineData("dip", 0.1f, 0.352f)]
    [InlineData("dip", 1f, 0f)]
    public void Weapon_clips_kick_and_dip_and_come_back_to_rest(string clip, float at, float fraction)
    {
        var gun = new SceneObject("Gun");
        var model = new SceneObject("Model", gun.Transform).Transform;
        // A rest position away from the origin shows that the clip adds its kick to where the part
        // was and does not overwrite it.
        model.LocalPosition = new Vector3(0.3f, -0.2f, -0.5f);
        var rest = model.LocalPosition;
        var kick = new Vector3(0, 0, 0.1f);
        var c = clip == "recoil" ? ProceduralClips.Recoil(model, kick, new Vector3(8, 0, 0), 0.2f) : ProceduralClips.ReloadDip(model, kick, new Vector3(-30, 0, 0), 1.2f);
        var a = gun.AddComponent<Animator>();
        a.AddState(clip, c);
        // Drives the animator directly, without stepping the world, so the time is exact: 0.15 of
        // the 0.2 s recoil is 0.03 s.
        a.Advance(c.Length * at);
        // Dividing by the kick's length of 0.1 turns metres into a fraction: 0.05 off rest would
        // read as 0.5.
        Assert.Equal(fraction, Vector3.Distance(rest, model.LocalPosition) / kick.Length(), 0.01f);
    }

    [Fact]
    public void A_copied_template_animates_its_own_parts()
    {
        var template = new SceneObject("ZombieTemplate");
        var arm = new SceneObject("Arm", template.Transform).Transform;
        var a = template.AddComponent<Animator>();
        a.AddState("Idle", ProceduralClips.Hold());
        a.AddState("Swing", ProceduralClips.RotateTo(arm, Quaternion.Identity, Mathf.Euler(-90, 0, 0), 0.2f));
        a.AddTransition("Idle", "Swing", 0f).When("swing");
        // Set before copying, to show that the copy takes over parameter values.
        a.SetBool("held", true);
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        var ca = copy.GetComponent<Animator>()!;
        Assert.True(ca.GetBool("held"));
        ca.SetBool("swing", true);
        Run(0.5f);
        Assert.True(ca.IsInState("Swing"));
        Assert.Equal(90f, Angle(copy.Transform.Find("Arm")!.LocalRotation, Quaternion.Identity), 1);
        // The copy's clip must have been bound to the copy's own arm; had it kept the template's,
        // this arm would have turned instead.
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.False(a.GetBool("swing"));
    }

    [Fact]
    public void Setting_up_with_wrong_names_says_what_is_wrong()
    {
        var a = new SceneObject("A").AddComponent<Animator>();
        a.AddState("Idle");
        Assert.Throws<ArgumentException>(() => a.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => a.AddTransition("Idle", "Nowhere"));
        Assert.Throws<ArgumentException>(() => new PoseClip(false, a.Transform).KeyEuler(0f, Vector3.Zero, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new PoseClip(false, a.Transform).KeyEuler(1f, Vector3.Zero).KeyEuler(0.5f, Vector3.Zero));
        // Mistakes in building states and clips throw, as above. The calls below, made while
        // playing, answer an unknown name with false or 0 and let the game go on.
        using var log = Log.Capture();
        Assert.False(a.Play("Nowhere"));
        Assert.True(a.Play("Idle"));
        Assert.False(a.GetBool("unknown"));
        Assert.Equal(0f, a.GetFloat("unknown"));
    }
}
