using System.Numerics;
using Engine;
using Sdk.Settings;
using TestSupport;
using Zanthope.Common.Modules.Quality;

namespace Framework.Tests.Quality;

/// <summary>
/// A headless engine with the quality module (device-score thresholds 100, 200, 400), the text resource
/// "graphicsSettings" (the shipped file unless told otherwise), a main camera and the camera the image-effects
/// stage goes on. It counts the module's quality-changed events and captures the log.
/// </summary>
public sealed class QualityFixture : IDisposable
{
    public static string ShippedSettingsPath => Path.Combine(Display.RepositoryRoot(), "content", "data", "graphicsSettings.json");
    public static string ShippedSettings => File.ReadAllText(ShippedSettingsPath);

    /// <summary>Pass as the settings text to leave the resource unregistered.</summary>
    public const string NoResource = "<none>";

    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly QualityManager Manager;
    public readonly Camera MainCamera;
    public readonly SceneObject QualityCamera;
    public int Changes;

    public QualityFixture(string? settingsText = null, int score = 250, string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        Assets.Clear();
        if (settingsText != NoResource) Assets.RegisterText(QualityManager.SettingsFileName, settingsText ?? ShippedSettings);
        SdkSettings.Current = new SdkSettings { Device = new DeviceSettings { BenchmarkScore = score } };

        var obj = new SceneObject("Quality");
        obj.SetActive(false);
        Manager = obj.AddComponent<QualityManager>();
        Manager.LowMaxScores = 100f;
        Manager.MediumMaxScores = 200f;
        Manager.HighMaxScores = 400f;
        obj.SetActive(true);
        Manager.OnQualityChanged += () => Changes++;

        MainCamera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        MainCamera.Transform.Position = new Vector3(0, 8, -10);
        QualityCamera = new SceneObject("Quality Camera");
        QualityCamera.AddComponent<Camera>();
    }

    /// <summary>Stores a quality choice as an earlier start would have.</summary>
    public static void Store(int quality) => Preferences.SetInt(QualityManager.QualityFileName, quality);

    /// <summary>Adds the image-effects stage to the quality camera, as the gameplay manager does after initialising the module.</summary>
    public ImageEffects AddImageEffects() => QualityCamera.AddComponent<ImageEffects>();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
