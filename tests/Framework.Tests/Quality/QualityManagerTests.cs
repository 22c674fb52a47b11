/*
 * Checks how the quality manager turns a stored number or a device score into an engine level, a
 * set of graphics settings and a change notice. The usual path builds a QualityFixture, writes a
 * level to the preferences, calls InitManager, then reads the manager, the static GraphicsQuality
 * state and the captured log. A level has to be stored before InitManager, since that call decides
 * between reading it and rating the device. Some cases also add the image-effects stage, to follow
 * a level through to the main camera's target texture.
 */
using System.Text.Json;
using Engine;
using R3;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.Quality;
using ModuleRegistry = Zanthope.Common.Modules.Modules;
using QualityLevel = Zanthope.Common.Modules.Quality.Quality;

namespace Framework.Tests.Quality;

public class QualityManagerTests
{
    /// <summary>
    /// Each row is one stored level with the values it must produce. Stored level 0, for example,
    /// must end with 1 sample, no shadow map, half render scale, 30 fps and the image-effects stage
    /// switched off.
    /// </summary>
    [Theory]
    // quality, samples per pixel, shadow map, render scale, target fps, post-processing (the stage's own texture)
    [InlineData(0, 1, false, 0.5f, 30, false)]
    [InlineData(1, 2, true, 1f, 30, true)]
    [InlineData(2, 4, true, 1f, 60, true)]
    [InlineData(3, 8, true, 1f, 60, true)]
    public void Each_stored_level_sets_the_engine_level_and_the_shipped_settings(int quality, int samples, bool shadows, float renderScale, int fps, bool postProcess)
    {
        using var f = new QualityFixture();
        // Starting from a different level means the later check on GraphicsQuality.Level can pass
        // only if InitManager changed it: level 0 starts from 3, the other levels start from 0.
        GraphicsQuality.Level = quality == 0 ? 3 : 0; // start from another level
        // Set to 1 so that the 0 expected below has to come from InitManager and not from the
        // starting state.
        GraphicsQuality.VSyncCount = 1;
        QualityFixture.Store(quality);
        f.Manager.InitManager();

        Assert.Equal((QualityLevel)quality, f.Manager.Quality);
        Assert.Equal(quality, GraphicsQuality.Level);
        Assert.Equal(((QualityLevel)quality).ToString(), GraphicsQuality.Current.Name);
        Assert.Equal(samples, GraphicsQuality.Current.AntiAliasing);
        Assert.Equal(shadows, GraphicsQuality.Current.ShadowResolution > 0);
        Assert.Equal(renderScale, GraphicsQuality.Current.RenderScale);
        Assert.Equal(fps, GraphicsQuality.TargetFrameRate);
        Assert.Equal(0, GraphicsQuality.VSyncCount);
        // One notice for the whole start-up, although level, frame rate and vertical sync are all
        // applied in it.
        Assert.Equal(1, f.Changes);
        Assert.Contains($"Quality level: {(QualityLevel)quality}", f.Log.Of(LogType.Log));
        Assert.Contains($"Target frame rate: Fps{fps}", f.Log.Of(LogType.Log));
        // A stored level must bypass the device rating, and the absence of its log line is the
        // evidence.
        Assert.DoesNotContain(f.Log.Of(LogType.Log), l => l.StartsWith("Device Rating", StringComparison.Ordinal));

        // The image-effects stage draws the main camera with the level's multisampling, or steps aside.
        var effects = f.AddImageEffects();
        if (postProcess)
        {
            Assert.True(effects.IsActiveAndEnabled);
            Assert.Equal(samples, effects.MainCameraRT!.MsaaSamples);
            Assert.Same(effects.MainCameraRT, f.MainCamera.TargetTexture);
        }
        else
        {
            Assert.False(effects.Enabled);
            Assert.Null(f.MainCamera.TargetTexture);
        }
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// The rows sit on both sides of the limits: 200 is still Medium and 201 is High, 400 is still
    /// High and 401 is Ultra. Between Low and Medium the rows fix just that 100 gives Low and 150
    /// gives Medium. Score 0 stands for a device that could not be rated; it logs a different line,
    /// yet Low is still chosen and stored.
    /// </summary>
    [Theory]
    [InlineData(0, QualityLevel.Low)]
    [InlineData(60, QualityLevel.Low)]
    [InlineData(100, QualityLevel.Low)]
    [InlineData(150, QualityLevel.Medium)]
    [InlineData(200, QualityLevel.Medium)]   // a score equal to a threshold stays in the lower level
    [InlineData(201, QualityLevel.High)]
    [InlineData(400, QualityLevel.High)]
    [InlineData(401, QualityLevel.Ultra)]
    public void On_the_first_start_the_device_score_picks_the_level_and_it_is_stored(int score, QualityLevel expected)
    {
        using var f = new QualityFixture(score: score);
        f.Manager.InitManager();
        Assert.Equal(expected, f.Manager.Quality);
        // The fallback of -1 keeps a missing entry from passing as Low, whose number is 0.
        Assert.Equal((int)expected, Preferences.GetInt(QualityManager.QualityFileName, -1));
        Assert.Equal((int)expected, GraphicsQuality.Level);
        Assert.Contains(score == 0 ? "Can't calculate Device Rating" : $"Device Rating: {score}", f.Log.Of(LogType.Log));
        // Asking for a recommendation after the start must agree with the level the start picked
        // from the same score.
        Assert.Equal(expected, f.Manager.GetRecommendedQuality());
    }

    [Fact]
    public void Later_starts_read_the_stored_level_and_do_not_rate_the_device_again()
    {
        // Both fixtures use this directory, so what the first one stores is there for the second.
        // It is declared first and therefore disposed last, after the second fixture has finished
        // with it.
        using var dir = new TempDir();
        // The inner block disposes the first fixture before the second is built, which imitates
        // closing and restarting the game.
        using (var first = new QualityFixture(score: 150, dataDirectory: dir.Path))
        {
            first.Manager.InitManager();
            Assert.Equal(QualityLevel.Medium, first.Manager.Quality);
        }
        // A score of 999 would give Ultra if the device were rated again, so Medium can come only
        // from the stored value.
        using var second = new QualityFixture(score: 999, dataDirectory: dir.Path);
        second.Manager.InitManager();
        Assert.Equal(QualityLevel.Medium, second.Manager.Quality);
        Assert.DoesNotContain(second.Log.Of(LogType.Log), l => l.StartsWith("Device Rating", StringComparison.Ordinal));
    }

    /// <summary>
    /// Valid levels run from 0 to 3; 7 lies above that range and -1 below it.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_level_outside_the_range_logs_keeps_the_engine_level_and_applies_default_settings(int stored)
    {
        using var f = new QualityFixture();
        // Level 1 must survive the bad value, while 60 fps must be replaced by the default 30.
        // Both start values differ from what a wrong outcome would leave behind.
        GraphicsQuality.Level = 1;
        GraphicsQuality.TargetFrameRate = 60;
        QualityFixture.Store(stored);
        f.Manager.InitManager();

        // The manager keeps the number it read, even though no enumeration member has it; the
        // engine level is what stays unchanged.
        Assert.Equal((QualityLevel)stored, f.Manager.Quality);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains($"\"{stored}\"", error);
        Assert.Contains("doesn't exist", error);
        Assert.Equal(1, GraphicsQuality.Level);
        Assert.Equal(1, f.Changes);
        // No settings entry belongs to such a level, so CurrentSettings stays null and whoever
        // reads it has to cope with that, as the image-effects stage does below.
        Assert.Null(f.Manager.Settings.CurrentSettings);
        // The default entry: 30 fps and no vertical sync; the stage works at full size with post-processing on.
        Assert.Equal(30, GraphicsQuality.TargetFrameRate);
        Assert.Equal(0, GraphicsQuality.VSyncCount);
        Assert.Contains("Target frame rate: Fps30", f.Log.Of(LogType.Log));
        var effects = f.AddImageEffects();
        Assert.Equal(new System.Numerics.Vector2(Screen.Width, Screen.Height), effects.ScreenSize);
        Assert.Same(effects.MainCameraRT, f.MainCamera.TargetTexture);
    }

    [Fact]
    public void A_stored_value_that_is_not_a_number_reads_as_the_lowest_level()
    {
        using var f = new QualityFixture();
        // Text is written under the key that normally holds an integer. The read yields 0, which
        // is Low, and this counts as a valid level, so no error is logged.
        Preferences.SetString(QualityManager.QualityFileName, "ultra!");
        f.Manager.InitManager();
        Assert.Equal(QualityLevel.Low, f.Manager.Quality);
        Assert.Equal(0, GraphicsQuality.Level);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_applied_settings_are_written_as_JSON_with_numbers_for_the_enumerations()
    {
        using var f = new QualityFixture();
        QualityFixture.Store(2);
        f.Manager.InitManager();

        // InitManager writes this entry itself; the test stores nothing but the level number.
        using var doc = JsonDocument.Parse(Preferences.GetString(QualityManager.SettingsFileName));
        var root = doc.RootElement;
        var levels = root.GetProperty("SettingLevels");
        // The comparison is by sequence, so the order of the level names matters as well as their
        // presence.
        Assert.Equal(["Low", "Medium", "High", "Ultra"], levels.EnumerateObject().Select(p => p.Name));
        foreach (var level in levels.EnumerateObject())
        {
            // The same four property names, in this order, are required for each level. Renaming
            // one in the settings class changes the stored form and fails here.
            Assert.Equal(["GeneralDownsample", "GeneralAntiAliasing", "GeneralTargetFps", "PostProcessEnabled"], level.Value.EnumerateObject().Select(p => p.Name));
            Assert.Equal(JsonValueKind.Number, level.Value.GetProperty("GeneralTargetFps").ValueKind);
        }
        // Stored level 2 is High, hence 4 samples, 60 fps and native size, which is written as 0.
        var current = root.GetProperty("CurrentSettings");
        Assert.Equal(0, current.GetProperty("GeneralDownsample").GetInt32());
        Assert.Equal(4, current.GetProperty("GeneralAntiAliasing").GetInt32());
        Assert.Equal(60, current.GetProperty("GeneralTargetFps").GetInt32());
        Assert.True(current.GetProperty("PostProcessEnabled").GetBoolean());
        // The written form reads back as the same settings.
        var back = JsonSerializer.Deserialize<GraphicsSettings>(root.GetRawText())!;
        Assert.Equal(GraphicsSettings.TargetFps.Fps30, back.SettingLevels["Low"].GeneralTargetFps);
        Assert.False(back.SettingLevels["Low"].PostProcessEnabled);
    }

    /// <summary>
    /// Three ways to lose the High entry: no resource, JSON cut off in the middle, and valid JSON
    /// that gives null for High. The first two must log a matching error; the third parses, so it
    /// must log nothing.
    /// </summary>
    [Theory]
    [InlineData(QualityFixture.NoResource, "is missing")]
    [InlineData("{ \"SettingLevels\": { \"Low\": ", "could not be read")]
    [InlineData("{ \"SettingLevels\": { \"Low\": { \"GeneralTargetFps\": 60 }, \"High\": null } }", "")]
    public void A_level_the_resource_does_not_give_gets_the_default_entry(string text, string error)
    {
        using var f = new QualityFixture(text);
        QualityFixture.Store(2);
        f.Manager.InitManager();

        if (error == "") Assert.Empty(f.Log.Errors);
        else Assert.Contains(f.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
        var entry = f.Manager.Settings.CurrentSettings!;
        // The default entry is also placed in SettingLevels under "High", and CurrentSettings is
        // that same object and not a second copy.
        Assert.Same(f.Manager.Settings.SettingLevels["High"], entry);
        Assert.Equal(GraphicsSettings.GeneralDownsample.Native, entry.GeneralDownsample);
        Assert.Equal(GraphicsSettings.AntiAliasing.None, entry.GeneralAntiAliasing);
        Assert.Equal(GraphicsSettings.TargetFps.Fps30, entry.GeneralTargetFps);
        Assert.True(entry.PostProcessEnabled);
        // In the third row Low asks for 60 fps, so 30 shows that High takes the defaults and
        // borrows nothing from a neighbouring level.
        Assert.Equal(30, GraphicsQuality.TargetFrameRate);
        // Falling back to default settings does not change the level itself: the engine still runs
        // at the stored 2.
        Assert.Equal(2, GraphicsQuality.Level);
    }

    [Fact]
    public void The_shipped_resource_lists_every_engine_level()
    {
        var settings = JsonSerializer.Deserialize<GraphicsSettings>(QualityFixture.ShippedSettings)!;
        using var host = new HeadlessHost();
        // Settings are looked up by level name, so the keys must equal the engine's names; this
        // comparison also requires the same order.
        Assert.Equal(GraphicsQuality.Names, settings.SettingLevels.Keys);
        Assert.All(settings.SettingLevels.Values, d =>
        {
            // JSON numbers can deserialize into an enumeration without matching any member, so a
            // mistyped number in the resource would otherwise go unnoticed.
            Assert.True(Enum.IsDefined(d.GeneralDownsample));
            Assert.True(Enum.IsDefined(d.GeneralAntiAliasing));
            Assert.True(Enum.IsDefined(d.GeneralTargetFps));
        });
    }

    [Fact]
    public void Setting_a_level_stores_and_selects_it_and_tells_the_listeners_but_keeps_the_frame_rate()
    {
        using var f = new QualityFixture();
        QualityFixture.Store(1);
        f.Manager.InitManager();
        var effects = f.AddImageEffects();
        Assert.Equal(2, effects.MainCameraRT!.MsaaSamples);
        // The old texture is kept to prove later that the switch released it and did not leave it
        // allocated.
        var before = effects.MainCameraRT;

        f.Manager.SetQuality(3);
        Assert.Equal(QualityLevel.Ultra, f.Manager.Quality);
        Assert.Equal(3, Preferences.GetInt(QualityManager.QualityFileName));
        Assert.Equal(3, GraphicsQuality.Level);
        // One notice came from InitManager and the second from SetQuality.
        Assert.Equal(2, f.Changes);
        Assert.Equal(30, GraphicsQuality.TargetFrameRate); // Medium's, not Ultra's 60
        Assert.Same(f.Manager.Settings.SettingLevels["Ultra"], f.Manager.Settings.CurrentSettings);
        // The image-effects stage set itself up again at once.
        Assert.True(before.IsReleased);
        Assert.Equal(8, effects.MainCameraRT!.MsaaSamples);
        Assert.Same(effects.MainCameraRT, f.MainCamera.TargetTexture);

        // Low turns post-processing off: the stage steps aside and the main camera draws to the screen.
        f.Manager.SetQuality(0);
        Assert.False(effects.Enabled);
        Assert.Null(f.MainCamera.TargetTexture);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_contract_carries_the_module_when_it_registers_and_a_second_enable_keeps_it()
    {
        using var host = new HeadlessHost();
        IQualityManager? seen = null;
        // Subscribed before the component exists, so the callback has to wait until the module
        // registers its contract.
        ModuleRegistry.All.ResolveAsync<CQM>().Subscribe(c => seen = c.QualityManager.Value);
        var obj = new SceneObject("Quality");
        var manager = obj.AddComponent<QualityManager>();
        Assert.Same(manager, seen);
        // InitManager has not run here, so the manager shows its initial state: Low and no
        // settings entries.
        Assert.Equal(QualityLevel.Low, manager.Quality);
        Assert.Empty(manager.Settings.SettingLevels);

        using var log = new LogCapture();
        // Switching the object off and on runs the enable path again; it must neither log an error
        // nor put another manager in the contract.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Empty(log.Errors);
        Assert.Same(manager, ModuleRegistry.All.Resolve<CQM>()!.QualityManager.Value);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing_the_change()
    {
        using var f = new QualityFixture();
        // Added ahead of the counting listener below. A plain delegate call stops at the first
        // exception, so the second counter would stay at 0 unless the manager calls its listeners
        // one by one and logs what they throw.
        f.Manager.OnQualityChanged += () => throw new InvalidOperationException("listener broke");
        int later = 0;
        f.Manager.OnQualityChanged += () => later++;
        f.Manager.SetQuality(1);
        Assert.Equal(1, f.Changes);
        Assert.Equal(1, later);
        Assert.Contains(f.Log.Of(LogType.Exception), e => e.Contains("listener broke", StringComparison.Ordinal));
    }
}
