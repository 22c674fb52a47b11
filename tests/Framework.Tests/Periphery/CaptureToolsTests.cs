/*
 * Checks the capture tools in a headless run: the screenshot component driven by keys, and the
 * tool that photographs a collection of objects or sets up a camera copy for it. The screenshot
 * tests tap keys and step the host, then read the component's state or the clock scale. The
 * collection tests start a run that spreads over frames and pump the host until it completes,
 * watching which children are active and which shot names are recorded.
 */
using System.Text.RegularExpressions;
using Engine;
using TestSupport;
using Xunit;
using Zanthope.Common.Capture;

namespace Framework.Tests.Periphery;

public class CaptureToolsTests
{
    [Fact]
    public void Return_names_the_first_screenshot_2_then_3_after_the_screen_size_and_the_local_seconds()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var shot = new SceneObject("Capture").AddComponent<Screenshot>();
        // The counter goes up before the name is built, so a start of 1 makes the first file
        // Screen2.
        Assert.Equal(1, shot.Counter);

        host.Input.TapKey(Key.Return);
        // Two frames, one for the press and one for the release, so that the next tap counts as a
        // new press.
        host.Step(2);
        // The fraction is optional because the seconds may happen to be whole.
        Assert.Matches(new Regex(@"^Screen2_720x1280_\d+(\.\d+)?\.png$"), shot.LastName);
        host.Input.TapKey(Key.Return);
        host.Step(2);
        Assert.StartsWith("Screen3_720x1280_", shot.LastName, StringComparison.Ordinal);
        // A headless run draws nothing, and says so rather than claiming a saved picture.
        Assert.Contains(log.Of(LogType.Warning), l => l.StartsWith("Screenshot " + shot.LastName + " could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Space_pauses_and_resumes_with_time_scale_0_then_1_whatever_it_was_before()
    {
        using var host = new HeadlessHost();
        new SceneObject("Capture").AddComponent<Screenshot>();
        // A scale other than 1 tells the two possible behaviours apart: resuming sets 1 and
        // doesn't restore 0.5.
        Clock.Scale = 0.5f;
        host.Input.TapKey(Key.Space);
        host.Step(2);
        Assert.Equal(0f, Clock.Scale);
        host.Input.TapKey(Key.Space);
        host.Step(2);
        Assert.Equal(1f, Clock.Scale);
    }

    /// <summary>
    /// Builds a parent with one child per name, in the given order, and a tool pointed at it. Child
    /// order decides the order of the shots.
    /// </summary>
    private static (RenderToTexture Tool, Transform Collection) Collection(params string[] children)
    {
        var collection = new SceneObject("Collection").Transform;
        foreach (var name in children) new SceneObject(name, collection);
        var tool = new SceneObject("Photographer").AddComponent<RenderToTexture>();
        tool.Collection = collection;
        return (tool, collection);
    }

    [Fact]
    public void Collection_shots_show_each_child_alone_in_turn_and_take_no_picture()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var (tool, collection) = Collection("Hat", "Gun", "Boot");
        var seen = new List<string>();
        var run = tool.TakeCollectionShots();
        // Checked before any frame is run: the call itself has already hidden all children but the
        // first.
        Assert.All(collection.Children.Skip(1), c => Assert.False(c.SceneObject.ActiveSelf));
        // The condition doubles as an observer, looking at the children each time the host
        // evaluates it. The 2 s limit turns a run that never ends into a failure.
        Assert.True(host.RunUntil(() =>
        {
            var shown = collection.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToList();
            Assert.True(shown.Count <= 1, "one child at a time");
            // A child stays active over several checks, so a name is added only when it differs
            // from the last one seen.
            if (shown.Count == 1 && (seen.Count == 0 || seen[^1] != shown[0])) seen.Add(shown[0]);
            return run.IsCompleted;
        }, 2f));
        Assert.Equal(["Hat", "Gun", "Boot"], seen);
        Assert.Equal(["Hat", "Gun", "Boot"], tool.LastShotNames);
        // The run leaves the last child hidden as well and doesn't restore the active states it
        // found.
        Assert.All(collection.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(["[RenderToTexture]: Starting to take shots of collection items.", "[RenderToTexture]: All collection items were shot."],
            log.Entries.Select(e => e.Condition));

        // With object names off, the shot name is the custom text plus a counter from 1 in
        // parentheses. The run starts with all children hidden by the previous one and still
        // covers all three.
        tool.NameFilesAccordingToObjectsNames = false;
        tool.CustomCollectionShotNameWithIterator = "Item";
        run = tool.TakeCollectionShots();
        Assert.True(host.RunUntil(() => run.IsCompleted, 2f));
        Assert.Equal(["Item(1)", "Item(2)", "Item(3)"], tool.LastShotNames);
    }

    [Fact]
    public void A_collection_without_children_logs_only_its_start_and_end_and_none_at_all_says_so()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var (tool, _) = Collection();
        var run = tool.TakeCollectionShots();
        Assert.True(host.RunUntil(() => run.IsCompleted, 1f));
        Assert.Equal(["[RenderToTexture]: Starting to take shots of collection items.", "[RenderToTexture]: All collection items were shot."],
            log.Entries.Select(e => e.Condition));

        tool.Collection = null;
        // Without a collection the returned task is complete at once, so no frame is needed before
        // the message is checked.
        Assert.True(tool.TakeCollectionShots().IsCompleted);
        Assert.Equal("Collection object not set.", log.Entries[^1].Condition);
    }

    [Fact]
    public void The_photo_camera_is_a_copy_of_the_target_under_the_tool_drawing_into_a_transparent_texture_of_its_size()
    {
        using var host = new HeadlessHost();
        // Tagged as the main camera so that the check of Camera.Main below can show that the copy
        // doesn't take its place.
        var target = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        target.FieldOfView = 35f;
        var tool = new SceneObject("Photographer").AddComponent<RenderToTexture>();
        tool.TargetCamera = target;
        tool.TextureSize = new System.Numerics.Vector2(128f, 64f);

        tool.CreatePhotoCam();
        var first = tool.PhotoCam!;
        Assert.Same(tool.Transform, first.Transform.Parent);
        Assert.Equal(35f, first.FieldOfView);
        Assert.Same(target, Camera.Main);
        var texture = tool.PhotoTexture!;
        // The float size arrives as whole pixels, 128 by 64, with a 16-bit depth buffer.
        Assert.Equal((128, 64, 16), (texture.Width, texture.Height, texture.DepthBits));
        Assert.Same(texture, first.TargetTexture);
        // Alpha 0 is what keeps the area around a photographed object transparent.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), first.BackgroundColor);

        // Made again, the previous copy and its texture go.
        tool.CreatePhotoCam();
        // A frame is run before the first copy is expected to be gone from the tool's children.
        host.Step();
        Assert.False(first.IsAlive());
        Assert.True(texture.IsReleased);
        Assert.Single(tool.Transform.Children);
    }
}
