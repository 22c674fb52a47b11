using Engine;
using R3;

namespace Zanthope.Common.Modules.Quality;

/// <summary>
/// Switches costly parts of an object on only from a given engine quality level up: a component is enabled and
/// objects are made active exactly when the level index reaches <see cref="MinQualityIndex"/>. It sets itself up
/// when it starts and again whenever the quality changes.
/// </summary>
public class QualityDependent : Component
{
    private int _minQualityIndex = 2;
    private Component? _heavyScript;
    private SceneObject[] _heavyObjects = [];
    [NonSerialized] private IQualityManager? qualityManager;
    [NonSerialized] private bool _listening;
    [NonSerialized] private IDisposable? _wait;

    /// <summary>Designer data: the lowest engine quality level index that shows the heavy parts.</summary>
    public int MinQualityIndex { get => _minQualityIndex; set => _minQualityIndex = value; }
    /// <summary>Designer data: a component enabled only at high quality.</summary>
    public Component? HeavyScript { get => _heavyScript; set => _heavyScript = value; }
    /// <summary>Designer data: objects active only at high quality.</summary>
    public SceneObject[] HeavyObjects { get => _heavyObjects; set => _heavyObjects = value ?? []; }

    /// <summary>Whether the engine's quality level index reaches the minimum (it compares the engine level, not the chosen quality).</summary>
    public bool IsHighQuality => GraphicsQuality.Level >= _minQualityIndex;

    protected override void OnEnable()
    {
        _wait?.Dispose();
        _wait = Modules.All.ResolveAsync<CQM>().Subscribe(cqm =>
        {
            qualityManager = cqm.QualityManager.Value;
            // One handler at most, however often the object is enabled, removed again when it is destroyed.
            if (qualityManager != null && !_listening)
            {
                qualityManager.OnQualityChanged += Setup;
                _listening = true;
            }
        });
    }

    protected override void OnStart() => Setup();

    protected override void OnDestroy()
    {
        _wait?.Dispose();
        if (_listening && qualityManager != null) qualityManager.OnQualityChanged -= Setup;
        _listening = false;
    }

    public void Setup()
    {
        bool on = IsHighQuality;
        if (_heavyScript.IsAlive()) _heavyScript.Enabled = on;
        foreach (var obj in _heavyObjects)
            if (obj.IsAlive()) obj.SetActive(on);
    }
}
