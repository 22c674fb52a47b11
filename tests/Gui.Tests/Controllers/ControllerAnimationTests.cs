/*
 * Checks how controllers open and close under their animation types: cross-fade, animator, gentle
 * animation and popup, and how they close without one. Tests show a controller through the
 * fixture's manager, run frames of a sixtieth of a second, and read the Opened counter, the alpha
 * or scale, and whether the controller is still alive. Opened rises when an opening finishes,
 * while a closed controller is destroyed some frames later. Expected values are tied to frame
 * counts, so an added step shifts the checks after it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Utils;
using R3;
using Xunit;
using static Gui.Tests.Support.TestControllers;

namespace Gui.Tests.Controllers;

public class ControllerAnimationTests
{
    [Fact]
    public void A_cross_fade_opens_at_four_alpha_units_a_second_of_game_time_and_closes_the_same_way()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Faded>(DisplayMode.Dialog)!;
        Assert.Equal(0f, c.CanvasGroup.Alpha);
        Assert.Equal(0, c.Opened);
        // The fade begins on the next frame and moves 4/60 per frame; it reaches 1 on the 15th and ends on the
        // 16th, the first step that finds it within 0.01 of 1.
        var seen = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            f.Step();
            seen.Add(c.CanvasGroup.Alpha);
        }
        for (int i = 0; i < 15; i++) Assert.Equal((i + 1) * 4f / 60f, seen[i], 4);
        Assert.Equal(0, c.Opened);
        f.Step();
        Assert.Equal(1f, c.CanvasGroup.Alpha);
        Assert.Equal(1, c.Opened);
        Assert.True(c.IsDialogOpened);
        Assert.Null(c.CurrentAnimationCoroutine);

        f.Manager.Close(c, true);
        Assert.True(c.IsClosing);
        // Eight frames at 4/60 take the alpha from 1 to about 0.47, and the range leaves room for
        // a frame's delay. The twelve below make 20, more than the 16 of a full fade.
        f.Step(8);
        Assert.InRange(c.CanvasGroup.Alpha, 0.4f, 0.6f);
        Assert.True(c.IsAlive());
        f.Step(12);
        Assert.False(c.IsAlive());
    }

    [Fact]
    public void An_animator_controller_waits_for_its_longest_open_clip_over_its_speed_and_blocks_input_meanwhile()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Animated>(DisplayMode.Dialog)!;
        var animator = c.GetComponent<Animator>()!;
        var staticGroup = f.Scene.StaticCanvas.GetComponent<UiGroup>()!;
        Assert.Equal(0.5f, c.GetAnimationTime("open", 1f, false));
        Assert.Equal(0.25f, c.GetAnimationTime("open", 2f, false));
        // Asking puts the animator at that speed, even for a clip it does not have.
        Assert.Equal(2f, animator.Speed);
        // Speed 1 has to be the last one asked for, because it stays on the animator while the
        // frames below run.
        Assert.Equal(0f, c.GetAnimationTime("missing", 1f, false));
        Assert.Equal(1f, animator.Speed);

        f.Step(2);
        Assert.Equal(GuiKitStates.Open, animator.GetCurrentState().Name);
        Assert.False(staticGroup.Interactable);
        f.RunUntil(() => c.Opened == 1, 1f);
        // The open wait is 0.5 s of game time from the show.
        Assert.InRange(Clock.Time, 0.5f, 0.56f);
        f.Step(2);
        Assert.True(staticGroup.Interactable);

        f.Manager.Close(c, true);
        f.Step(2);
        Assert.Equal(GuiKitStates.Close, animator.GetCurrentState().Name);
        Assert.False(staticGroup.Interactable);
        // The close clip is 0.25 s (15 frames) long.
        f.Step(11);
        // Thirteen of the clip's 15 frames have passed; the four below make 17, which leaves room
        // for the destruction.
        Assert.True(c.IsAlive());
        f.Step(4);
        Assert.False(c.IsAlive());
    }

    /// <summary>
    /// Five frames are about 0.08 s, well inside the 0.5 s open wait. The close handler runs within
    /// the AnimateClose call itself, so the checks follow without a step, and an unset trigger
    /// shows that the close clip was not asked for.
    /// </summary>
    [Fact]
    public void Closing_an_animator_controller_during_its_open_wait_finishes_at_once_without_the_close_trigger()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Animated>(DisplayMode.Dialog)!;
        var animator = c.GetComponent<Animator>()!;
        f.Step(5);
        Assert.NotNull(c.CurrentAnimationCoroutine);
        int closed = 0;
        c.OnClose = () => closed++;
        c.AnimateClose();
        Assert.Equal(1, closed);
        Assert.False(animator.IsTriggerSet("close"));
        Assert.Null(c.CurrentAnimationCoroutine);
    }

    /// <summary>
    /// The open clip grows the scale from 0.5 to 1 in 15 equal parts, so frame 1 gives 0.5 + 0.5 /
    /// 15 = 0.533. A clip of n frames finishes on engine frame 2n + 2: 32 for opening, 14 for the
    /// six-frame close.
    /// </summary>
    [Fact]
    public void A_gentle_animation_controller_plays_clip_zero_to_open_and_clip_one_to_close()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Gentle>(DisplayMode.Dialog)!;
        var gentle = c.GetComponent<GentleAnimation>()!;
        Assert.Equal("open", gentle.CurrentClip!.Name);
        Assert.Equal(15, gentle.FramesCount);
        // The open animation starts before the manager places the controller (at unit scale); the clip's next
        // frame, one thirtieth of a second in, poses it again two engine frames later.
        Assert.Equal(1f, c.Transform.LocalScale.X, 4);
        f.Step(2);
        Assert.Equal(1, gentle.CurrentFrame);
        Assert.Equal(0.5f + 0.5f / 15f, c.Transform.LocalScale.X, 4);
        // 15 frames of 1/30 s, one every second frame at 60 frames a second, then the finish frame.
        f.Step(29);
        Assert.Equal(0, c.Opened);
        f.Step();
        Assert.Equal(1, c.Opened);
        Assert.Equal(1f, c.Transform.LocalScale.X, 4);

        f.Manager.Close(c, true);
        Assert.Equal("close", gentle.CurrentClip!.Name);
        // Six clip frames, one every second engine frame, and the finish on the fourteenth.
        f.Step(13);
        Assert.True(c.IsAlive());
        f.Step();
        Assert.False(c.IsAlive());
    }

    /// <summary>
    /// The popup counts as opened as soon as it is shown, while element A is still at 0.3, so
    /// Opened does not mean that the tweens are done. Closing goes through the alpha instead, and
    /// 23 frames outlast the fade.
    /// </summary>
    [Fact]
    public void A_popup_controller_pops_its_elements_in_and_closes_with_a_cross_fade()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Popup>(DisplayMode.Dialog)!;
        Assert.Equal(1, c.Opened);
        var a = c.Transform.Find("A")!;
        Assert.Equal(0.3f, a.LocalScale.X, 4);
        f.Step(40);
        Assert.Equal(1f, a.LocalScale.X, 4);

        f.Manager.Close(c, true);
        Assert.Equal(1f, c.CanvasGroup.Alpha);
        f.Step(3);
        Assert.True(c.CanvasGroup.Alpha < 1f);
        f.Step(20);
        Assert.False(c.IsAlive());
    }

    [Fact]
    public void A_missing_gentle_animation_or_popup_only_warns_and_finishes_at_once()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        c.SetAnimation(GuiController.AnimationType.GentleAnimation);
        c.AnimateOpen();
        Assert.Contains($"No GentleAnimation for {typeof(DialogA).FullName}", f.Logs.Of(LogType.Warning));
        c.SetAnimation(GuiController.AnimationType.PopupTweener);
        c.AnimateOpen();
        Assert.Contains($"No PopupFX for {typeof(DialogA).FullName}", f.Logs.Of(LogType.Warning));
        // Showing the dialog counted one opening and the two AnimateOpen calls one each, so a
        // missing component does not leave the controller waiting.
        Assert.Equal(3, c.Opened);
        int closed = 0;
        c.OnClose = () => closed++;
        c.SetAnimation(GuiController.AnimationType.GentleAnimation);
        c.AnimateClose();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Each disposable lowers the counter when it is disposed, so -2 means that both groups were
    /// ended, once each. The handler has run and the stack is empty before a frame passes; the
    /// object is gone after the next step.
    /// </summary>
    [Fact]
    public void Closing_immediately_ends_the_subscriptions_closes_without_animation_and_raises_the_close()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<Faded>(DisplayMode.Dialog)!;
        int live = 0, closed = 0;
        Disposable.Create(() => live--).AddTo(c.LifetimeDisposables);
        Disposable.Create(() => live--).AddTo(c.ButtonBindings);
        c.OnClose = () => closed++;
        c.CloseImmediate();
        Assert.Equal(-2, live);
        Assert.Equal(1, closed);
        Assert.Empty(f.Manager.Stack);
        f.Step();
        Assert.False(c.IsAlive());
    }

    /// <summary>
    /// The start step runs in the first frame after the show, which leaves a gap for adding the
    /// child before the search. The second dialog begins closing in the same gap.
    /// </summary>
    [Fact]
    public void The_start_step_finds_a_gentle_animation_on_a_child_and_runs_the_set_up_hook()
    {
        using var f = new GuiFixture();
        var c = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var child = new SceneObject("Child", c.Transform);
        child.AddComponent<ClipPlayer>();
        var gentle = child.AddComponent<GentleAnimation>();
        Assert.Equal(0, c.Inits);
        f.Step();
        Assert.Equal(1, c.Inits);
        Assert.Same(gentle, c._gentleAnimation);

        // A controller already closing at its start runs nothing.
        var closing = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        closing.AnimateClose();
        f.Step();
        Assert.Equal(0, closing.Inits);
    }

    /// <summary>
    /// The tweens last 0.5, 0.7 and 0.9 s. The inactive element keeps scale 1 and takes no place in
    /// the order: element 2 lasts 0.7 s as the second active one, not 0.9 s.
    /// </summary>
    [Fact]
    public void Popup_tweens_of_the_active_elements_start_together_each_lasting_the_delay_longer()
    {
        using var f = new GuiFixture();
        var root = GuiScene.Ui("Popup", f.Scene.DynamicCanvas.Transform);
        var tweener = root.SceneObject.AddComponent<GuiPopupTweener>();
        var elements = Enumerable.Range(0, 4).Select(i => GuiScene.Ui("E" + i, root)).ToArray();
        elements[1].SceneObject.SetActive(false);
        foreach (var e in elements) tweener.elements.Add(e);
        int ended = 0;
        tweener.EffectEnded += () => ended++;

        tweener.StartOpenTween();
        Assert.Equal(0.3f, elements[0].LocalScale.X, 4);
        Assert.Equal(1f, elements[1].LocalScale.X, 4);
        var doneAt = new float?[4];
        for (int frame = 1; frame <= 70; frame++)
        {
            f.Step();
            for (int i = 0; i < 4; i++)
                if (doneAt[i] == null && i != 1 && !Engine.Tweening.Tweens.IsTweening(elements[i])) doneAt[i] = frame / 60f;
        }
        // Two decimals pin the exact frames, 30, 42 and 54: one frame late, 31/60 = 0.517, would
        // round to 0.52.
        Assert.Equal(0.5f, doneAt[0]!.Value, 2);
        Assert.Equal(0.7f, doneAt[2]!.Value, 2);
        Assert.Equal(0.9f, doneAt[3]!.Value, 2);
        Assert.Equal(3, ended);
        Assert.All(elements, e => Assert.Equal(Vector3.One, e.LocalScale));

        // Starting again part way through first completes the running tweens: scales never shrink over calls.
        tweener.StartOpenTween();
        f.Step(10);
        tweener.StartOpenTween();
        Assert.Equal(0.3f, elements[0].LocalScale.X, 4);
        // The three tweens that were cut short raised the event as they were completed, 3 + 3 = 6.
        // The new ones start from 0.3 of the full scale, not of a partly grown one.
        Assert.Equal(6, ended);
    }
}
