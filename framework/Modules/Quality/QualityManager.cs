using System.Text.Json;
using Engine;
using Quorvel.Utils;
using R3;
using Sdk.Device;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Quality;

/// <summary>
/// The graphics quality module: picks one of the four quality levels (the stored choice, else one recommended
/// from the device score), selects the engine's quality level of that name (multisampling, shadow map, render
/// scale) and applies the level's entry of the graphics settings (frame-rate target, no vertical sync). The
/// choice is stored under "qualitySettings"; the settings come from the text resource "graphicsSettings" and
/// are written back, as applied, to the preference of the same name. Published through <see cref="CQM"/>.
/// </summary>
public class QualityManager : Component, IQualityManager
{
    public const string SettingsFileName = "graphicsSettings";
    public const string QualityFileName = "qualitySettings";

    // Designer data: the highest device score of the Low, Medium and High levels.
    private float _lowMaxScores;
    private float _mediumMaxScores;
    private float _highMaxScores;

    [NonSerialized] private Quality _quality;
    [NonSerialized] private GraphicsSettings _settings = new();
    [NonSerialized] private Action? _onQualityChanged;
    [NonSerialized] private CQM? _contract;
    private readonly CompositeDisposable _lifetimeDisposables = new();

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public float LowMaxScores { get => _lowMaxScores; set => _lowMaxScores = value; }
    public float MediumMaxScores { get => _mediumMaxScores; set => _mediumMaxScores = value; }
    public float HighMaxScores { get => _highMaxScores; set => _highMaxScores = value; }

    public virtual Quality Quality => _quality;

    /// <summary>The graphics settings; empty until <see cref="InitManager"/> has read them.</summary>
    public virtual GraphicsSettings Settings => _settings;

    public virtual event Action OnQualityChanged
    {
        add => _onQualityChanged += value;
        remove => _onQualityChanged -= value;
    }

    protected override void OnEnable()
    {
        _contract = this.Get<CQM>();
        _contract.QualityManager.Value = this;
        // The registration is never withdrawn; a second enable finds the contract still registered.
        if (!ReferenceEquals(Modules.All.Resolve<CQM>(), _contract)) Modules.All.Register(_contract);
    }

    /// <summary>Reads the settings and the quality, selects the engine level and applies the level's settings.</summary>
    public virtual void InitManager()
    {
        _settings = ReadSettings();
        ReadQuality();
        ApplyGraphicsSettings();
        QuorvelLog.Log("Quality level: " + _quality);
    }

    /// <summary>Stores and selects another level; the frame-rate target stays as the settings set it at start.</summary>
    public virtual void SetQuality(int quality)
    {
        _quality = (Quality)quality;
        Preferences.SetInt(QualityFileName, quality);
        Preferences.Save();
        SelectConfiguration(_quality.ToString());
        RaiseQualityChanged();
    }

    /// <summary>The level the device score suggests: Low without a score.</summary>
    public Quality GetRecommendedQuality()
    {
        float score = DeviceBenchmark.Score;
        if (score == 0f)
        {
            QuorvelLog.Log("Can't calculate Device Rating");
            return Quality.Low;
        }
        QuorvelLog.Log("Device Rating: " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (score <= _lowMaxScores) return Quality.Low;
        if (score <= _mediumMaxScores) return Quality.Medium;
        if (score <= _highMaxScores) return Quality.High;
        return Quality.Ultra;
    }

    /// <summary>Empties the lifetime group.</summary>
    public virtual void Dispose() => _lifetimeDisposables.Clear();

    private static GraphicsSettings ReadSettings()
    {
        string? text = Assets.Text(SettingsFileName);
        if (text == null)
        {
            QuorvelLog.LogError($"[QualityManager] The text resource \"{SettingsFileName}\" is missing; every level uses the default settings.");
            return new GraphicsSettings();
        }
        try
        {
            var settings = JsonSerializer.Deserialize<GraphicsSettings>(text, ReadOptions) ?? new GraphicsSettings();
            settings.SettingLevels ??= new Dictionary<string, GraphicsSettings.Data>();
            // An entry written as null counts as missing, so selecting its level gives it the defaults.
            foreach (var key in settings.SettingLevels.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList())
                settings.SettingLevels.Remove(key);
            return settings;
        }
        catch (JsonException ex)
        {
            QuorvelLog.LogError($"[QualityManager] The text resource \"{SettingsFileName}\" could not be read ({ex.Message}); every level uses the default settings.");
            return new GraphicsSettings();
        }
    }

    private void ReadQuality()
    {
        if (Preferences.HasKey(QualityFileName))
        {
            _quality = (Quality)Preferences.GetInt(QualityFileName);
        }
        else
        {
            _quality = GetRecommendedQuality();
            Preferences.SetInt(QualityFileName, (int)_quality);
            Preferences.Save();
        }
        SelectConfiguration(_quality.ToString());
        RaiseQualityChanged();
    }

    // A level without an engine configuration of its name leaves the engine level and the settings' current
    // level as they were.
    private void SelectConfiguration(string name)
    {
        int index = GraphicsQuality.IndexOf(name);
        if (index < 0)
        {
            QuorvelLog.LogError($"[QualityManager] Quality configuration \"{name}\" doesn't exist: there is no such configuration among {string.Join(", ", GraphicsQuality.Names)}.");
            return;
        }
        GraphicsQuality.Level = index;
        _settings.SetQualityLevel(name);
    }

    private void ApplyGraphicsSettings()
    {
        var current = _settings.CurrentSettings;
        if (current == null)
        {
            // The selection failed (no level of that name): the default entry keeps the game running.
            QuorvelLog.LogWarning($"[QualityManager] No graphics settings for quality \"{_quality}\"; the default settings are applied.");
            current = new GraphicsSettings.Data();
        }
        QuorvelLog.LogFormat("Target frame rate: {0}", current.GeneralTargetFps);
        GraphicsQuality.TargetFrameRate = (int)current.GeneralTargetFps;
        GraphicsQuality.VSyncCount = 0;
        // Very dense phone screens draw the 3D image at half size.
        if (DevicePlatform.IsAndroid && Screen.Dpi > 640f && current.GeneralDownsample == GraphicsSettings.GeneralDownsample.Native)
            current.GeneralDownsample = GraphicsSettings.GeneralDownsample.Downsample2x2;
        Preferences.SetString(SettingsFileName, JsonSerializer.Serialize(_settings));
        Preferences.Save();
    }

    // Every listener hears the change, even when an earlier one fails.
    private void RaiseQualityChanged()
    {
        var handlers = _onQualityChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { QuorvelLog.LogException(ex); }
        }
    }
}
