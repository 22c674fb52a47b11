/*
 * Tests components that react to rendering state: parts switched by quality level, the shader
 * warm-up module, and two camera helpers that request depth images. Components with references to
 * fill in are added to an inactive object, which is activated once everything is set, because
 * enabling is when they begin to work. The tests then act through the quality manager, a resolved
 * contract or the Enabled flag, and read the result from the scene objects and the log.
 */
using Engine;
using Xunit;
using Zanthope.Common.Modules.Quality;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Framework.Tests.Quality;

public class RenderHelperTests
{
    /// <summary>A component the quality switch turns on and off.</summary>
    private sealed class Heavy : Component
    {
    }

    [Fact]
    public void Quality_dependent_parts_follow_the_engine_level_from_start_on()
    {
        using var f = new QualityFixture();
        QualityFixture.Store(0);
        f.Manager.InitManager();

        var holder = new SceneObject("Props");
        // Inactive while HeavyScript and HeavyObjects are assigned, so the component starts with
        // both references in place.
        holder.SetActive(false);
        var heavy = holder.AddComponent<Heavy>();
        // Not a child of the holder, so its active flag is unaffected when the holder is switched
        // off and changes only when the component sets it.
        var particles = new SceneObject("Particles");
        var dependent = holder.AddComponent<QualityDependent>();
        dependent.HeavyScript = heavy;
        dependent.HeavyObjects = [particles];
        holder.SetActive(true);
        f.Host.Step(); // starts

        Assert.False(dependent.IsHighQuality);
        Assert.False(heavy.Enabled);
        Assert.False(particles.ActiveSelf);

        // Level 2 counts as high quality and level 1, used further down, does not, so the switch
        // lies between Medium and High.
        f.Manager.SetQuality(2);
        Assert.True(dependent.IsHighQuality);
        Assert.True(heavy.Enabled);
        Assert.True(particles.ActiveSelf);

        // Disabling and enabling again does not add a second listener; destroying removes it.
        holder.SetActive(false);
        holder.SetActive(true);
        f.Manager.SetQuality(1);
        Assert.False(particles.ActiveSelf);
        SceneObject.Destroy(holder);
        f.Host.Step();
        // Ultra would turn the particles on if the destroyed component were still listening, so
        // their staying off shows the listener is gone.
        f.Manager.SetQuality(3);
        Assert.False(particles.ActiveSelf);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_shader_warm_up_prepares_its_collection_once()
    {
        using var f = new QualityFixture();
        var obj = new SceneObject("Shaders");
        obj.SetActive(false);
        var helper = obj.AddComponent<MShadersWarmUpHelper>();
        helper.Shaders = new ShaderCollection("Game", "Lit", "Unlit", "Ground");
        obj.SetActive(true);
        // Resolved once and kept, so the calls below go through the same contract while the module
        // is switched off and on.
        var contract = ModuleRegistry.All.Resolve<CShadersWarmUpHelper>()!;

        contract.WarmUp.Execute();
        contract.WarmUp.Execute();
        Assert.True(helper.Shaders.IsWarmedUp);
        var line = Assert.Single(f.Log.Of(LogType.Log), l => l.StartsWith("Shaders ", StringComparison.Ordinal));
        // The collection names three shaders, hence the 3. The elapsed time differs from run to
        // run, so any number of digits is accepted.
        Assert.Matches(@"^Shaders 3 with variants 6 were warmed\. \(\d+ ms\)$", line);

        // Disabled, the module no longer listens; without a collection it does nothing.
        obj.SetActive(false);
        helper.Shaders = new ShaderCollection("Other", "Lit");
        contract.WarmUp.Execute();
        Assert.False(helper.Shaders.IsWarmedUp);
        obj.SetActive(true);
        helper.Shaders = null;
        contract.WarmUp.Execute();
        // Still the one line from the first warm-up: neither the disabled module nor the missing
        // collection has logged another.
        Assert.Single(f.Log.Of(LogType.Log), l => l.StartsWith("Shaders ", StringComparison.Ordinal));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Depth_cameras_ask_for_their_depth_images()
    {
        using var f = new QualityFixture();
        var depthObject = new SceneObject("Depth camera");
        // Kept inactive until both components are present, so DepthCamera finds the camera beside
        // it when it is enabled.
        depthObject.SetActive(false);
        var depthCamera = depthObject.AddComponent<Camera>();
        var depth = depthObject.AddComponent<DepthCamera>();
        depthObject.SetActive(true);
        Assert.Same(depthCamera, depth.camera);
        Assert.Equal(DepthTextureMode.Depth, depthCamera.DepthTextureMode);
        var target = depth.targetDepth!;
        Assert.Same(target, depthCamera.TargetTexture);
        // The depth target takes the current screen size, so the expected numbers are read from
        // Screen and not written out.
        Assert.Equal((Screen.Width, Screen.Height, 24, RenderTextureFormat.Depth), (target.Width, target.Height, target.DepthBits, target.Format));

        var helperObject = new SceneObject("Normals camera");
        var camera = helperObject.AddComponent<Camera>();
        // Added to an active object, so the mode is requested immediately; disabling the helper
        // must withdraw it again.
        var helper = helperObject.AddComponent<CameraDepthNormalHelper>();
        Assert.Equal(DepthTextureMode.DepthNormals, camera.DepthTextureMode);
        helper.Enabled = false;
        Assert.Equal(DepthTextureMode.None, camera.DepthTextureMode);
    }
}
