/*
 * Checks how the GUI manager handles the back key, registers its contract in the module registry
 * and runs the screen fades. Key presses go through the headless input and are judged by what
 * stays on the manager's stack and by its NobodyCares counter, which rises when no controller
 * takes the key. Fades are started by executing the contract's commands, which the manager answers
 * while it is enabled.
 */
using Engine;
using Gui.Tests.Support;
using Quorvel.Gui;
using Xunit;
using static Gui.Tests.Support.TestControllers;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Gui.Tests.Manager;

public class BackKeyAndFadeTests
{
    private static void PressBack(GuiFixture f)
    {
        f.Host.Input.TapKey(Key.Escape);
        // The key is down for this frame and up again on the next, so the next press is a new one.
        f.Step(2);
    }

    [Fact]
    public void The_back_key_closes_the_top_dialog_and_passes_over_screens_and_persistent_layers()
    {
        using var f = new GuiFixture();
        f.Manager.Show<ScreenA>(DisplayMode.Screen);
        var d1 = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var d2 = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        f.Manager.Show<Persist>(DisplayMode.Persistent);

        PressBack(f);
        Assert.DoesNotContain(f.Manager.Stack, e => e.Controller == d2);
        Assert.Contains(f.Manager.Stack, e => e.Controller == d1);
        PressBack(f);
        Assert.DoesNotContain(f.Manager.Stack, e => e.Controller == d1);
        Assert.Equal(0, f.Manager.NobodyCares);

        // Only a screen and the screen-message layer are left: nobody takes the key.
        f.Manager.ShowMessage("hello");
        PressBack(f);
        Assert.Equal(1, f.Manager.NobodyCares);
        // The persistent layer is still there too: with ScreenA and the message layer it makes the
        // three entries, and the key removed none of them.
        Assert.Equal(3, f.Manager.Stack.Count);
    }

    /// <summary>
    /// Bare lies on top and takes the key, so the press neither reaches the dialog below nor counts
    /// as one that nobody took.
    /// </summary>
    [Fact]
    public void A_controller_of_another_class_takes_the_back_key_without_effect()
    {
        using var f = new GuiFixture();
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var bare = f.Manager.Show<Bare>(DisplayMode.Dialog)!;
        PressBack(f);
        Assert.Equal<GuiControllerBase>([d, bare], f.Manager.Stack.Select(e => e.Controller));
        Assert.Equal(0, f.Manager.NobodyCares);
    }

    /// <summary>
    /// A switch applies when its priority is at least the stored one: after 5, a 3 or a 4 is
    /// ignored and another 5 takes effect. Leaving the priority out forces the switch.
    /// </summary>
    [Fact]
    public void Back_key_processing_is_switched_by_priority_unless_forced()
    {
        using var f = new GuiFixture();
        int presses = 0;
        f.Manager.OnBackButton += () => presses++;
        f.Manager.DisableBackButtonProcessing(true, 5);
        f.Manager.DisableBackButtonProcessing(false, 3);
        PressBack(f);
        Assert.Equal(0, presses);
        Assert.True(f.Manager.BackButtonListener!.DisableProcessing);

        f.Manager.DisableBackButtonProcessing(false);
        PressBack(f);
        Assert.Equal(1, presses);
        // The forced switch leaves the stored priority: a lower one still does not apply.
        f.Manager.DisableBackButtonProcessing(true, 4);
        Assert.False(f.Manager.BackButtonListener.DisableProcessing);
        f.Manager.DisableBackButtonProcessing(true, 5);
        Assert.True(f.Manager.BackButtonListener.DisableProcessing);
    }

    [Fact]
    public void The_manager_publishes_itself_in_its_contract_in_the_module_registry()
    {
        using var f = new GuiFixture();
        var contract = ModuleRegistry.All.Resolve<CGUI>();
        Assert.NotNull(contract);
        Assert.Same(f.Manager, contract!.GuiManager.Value);
        Assert.NotNull(f.Manager.SceneObject.Transform.Root);
        Assert.NotNull(f.Scene.StaticCanvas.GetComponentInChildren<BackButtonListener>());

        // The handle is not kept: disabling leaves the contract registered and a second start-up meets the
        // duplicate error after setting itself up again.
        f.Manager.Enabled = false;
        Assert.Same(contract, ModuleRegistry.All.Resolve<CGUI>());
        // The duplicate is logged and not thrown out of this line, so the manager goes on working
        // for the key press below.
        f.Manager.Enabled = true;
        Assert.Contains(f.Logs.Errors, e => e.Contains("Current type Quorvel.Gui.CGUI of contract is exists in container", StringComparison.Ordinal));
        // The back key is still delivered once.
        var d = f.Manager.Show<DialogA>(DisplayMode.Dialog)!;
        var e2 = f.Manager.Show<DialogB>(DisplayMode.Dialog)!;
        PressBack(f);
        Assert.Equal([d], f.Manager.Stack.Select(x => x.Controller));
        // The top dialog is gone for good and the one below stays up: a second delivery would have closed it too.
        f.Step();
        Assert.False(e2.IsAlive());
        Assert.True(d.IsAlive());
        Assert.False(d.IsHidden);
    }

    /// <summary>
    /// Fading out covers the screen by raising the alpha, and fading in lowers it again. With game
    /// time stopped, the fades can advance on real time alone. Thirty frames are half of the 1 s
    /// fade out; the 43 frames after the second command, about 0.72 s, outlast its 0.5 s. A fade
    /// out still running would keep raising the alpha, so it could not rest at 0.
    /// </summary>
    [Fact]
    public void A_fade_in_asked_for_during_a_fade_out_stops_it_and_ends_uncovered_on_real_time()
    {
        using var f = new GuiFixture();
        var contract = ModuleRegistry.All.Resolve<CGUI>()!;
        contract.IsFadeEffectBlocking.Value = true;
        Clock.Scale = 0f;
        try
        {
            contract.DoFadeOut.Execute(1f);
            Assert.True(f.Scene.Fade.BlocksTouches);
            Assert.Equal(f.Scene.StaticCanvas.Transform.ChildCount - 1, f.Scene.Fade.Transform.GetSiblingIndex());
            f.Step(30);
            float half = f.Scene.Fade.Alpha;
            Assert.InRange(half, 0.3f, 0.95f);

            contract.DoFadeIn.Execute(0.5f);
            f.Step(3);
            Assert.True(f.Scene.Fade.Alpha < half);
            f.Step(40);
            Assert.Equal(0f, f.Scene.Fade.Alpha);
            Assert.False(f.Scene.Fade.BlocksTouches);
        }
        finally
        {
            Clock.Scale = 1f;
        }
    }

    [Fact]
    public void Fades_stop_with_the_manager_and_without_a_fade_layer_only_log()
    {
        using var f = new GuiFixture();
        var contract = ModuleRegistry.All.Resolve<CGUI>()!;
        f.Scene.StaticCanvas.fadeCanvasGroup = null;
        contract.DoFadeOut.Execute(1f);
        Assert.Contains("No fade canvas group attached", f.Logs.Errors);

        f.Manager.Enabled = false;
        // The fade layer is still missing, so a manager that went on listening would log the same
        // error again. The log is emptied first because it already holds that error.
        f.Logs.Entries.Clear();
        contract.DoFadeOut.Execute(1f);
        Assert.Empty(f.Logs.Errors);
    }
}
