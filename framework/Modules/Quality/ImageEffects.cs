using System.Numerics;
using Engine;
using Quorvel.Utils;
using R3;

namespace Zanthope.Common.Modules.Quality;

/// <summary>
/// The image-effects stage, on a camera of its own: the main camera draws into a texture of the quality's size
/// (full, half or a quarter of the screen, with the quality's multisampling), and this stage's camera, drawn
/// right after it, publishes that texture to shaders as input sampler 0 and copies it onto the screen. With
/// post-processing off in the quality's settings it switches itself and its camera off, and the main camera
/// draws straight to the screen. It sets itself up again whenever the quality changes.
/// </summary>
public class ImageEffects : Component
{
    [NonSerialized] private RenderTexture? _mainCameraRT;
    [NonSerialized] private Camera? _imageEffectsCamera;
    [NonSerialized] private Camera? _prevMainCamera;
    [NonSerialized] private Vector2 _screenSize;
    [NonSerialized] private readonly List<RenderTexture> _tempRT = new();
    [NonSerialized] private readonly List<(string Texture, string Size)> _inputSamplerCache = new();
    /// <summary>Whether the main camera stays enabled after each copy.</summary>
    public bool mainCameraEnabled = true;
    /// <summary>The camera whose image is processed (the scene's main camera when unset).</summary>
    public Camera? MainCamera;
    [NonSerialized] private IQualityManager? qualityManager;
    [NonSerialized] private Vector2 _screenSizeOrigin;
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _hooked;
    [NonSerialized] private IDisposable? _wait;

    /// <summary>The texture the main camera draws into; none before set-up and after release.</summary>
    public RenderTexture? MainCameraRT => _mainCameraRT;

    /// <summary>This stage's own camera.</summary>
    public Camera? ImageEffectsCamera => _imageEffectsCamera;

    /// <summary>The size the main camera's image is drawn at.</summary>
    public Vector2 ScreenSize => _screenSize;

    // The stage needs a camera of its own on its object.
    protected override void OnWake() => _imageEffectsCamera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();

    protected override void OnEnable()
    {
        _imageEffectsCamera ??= GetComponent<Camera>();
        if (_imageEffectsCamera != null && !_hooked)
        {
            _imageEffectsCamera.BeforeRender += PrepareFrame;
            _hooked = true;
        }
        _wait?.Dispose();
        _wait = Modules.All.ResolveAsync<CQM>().Subscribe(cqm =>
        {
            qualityManager = cqm.QualityManager.Value;
            if (qualityManager != null && !_subscribed)
            {
                qualityManager.OnQualityChanged += Initialize;
                _subscribed = true;
            }
            Initialize();
        });
    }

    protected override void OnDisable()
    {
        _wait?.Dispose();
        _wait = null;
        ReleaseTextures();
        if (_subscribed && qualityManager != null) qualityManager.OnQualityChanged -= Initialize;
        _subscribed = false;
        if (_hooked && _imageEffectsCamera != null) _imageEffectsCamera.BeforeRender -= PrepareFrame;
        _hooked = false;
    }

    /// <summary>Sets the stage up for the quality in force (again, after a quality change).</summary>
    public void Initialize()
    {
        ReleaseTextures();
        var current = qualityManager?.Settings?.CurrentSettings;
        if (current != null && !current.PostProcessEnabled)
        {
            Enabled = false;
            if (_imageEffectsCamera.IsAlive()) _imageEffectsCamera.Enabled = false;
            return;
        }

        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera == null) return;

        if (_screenSizeOrigin == Vector2.Zero) _screenSizeOrigin = new Vector2(Screen.Width, Screen.Height);
        _screenSize = _screenSizeOrigin;
        int antiAliasing = Math.Max(GraphicsQuality.Current.AntiAliasing, 1);
        if (current != null) _screenSize = _screenSizeOrigin * DownsampleFactor(current.GeneralDownsample);

        if (_mainCameraRT == null)
        {
            _mainCameraRT = new RenderTexture((int)_screenSize.X, (int)_screenSize.Y, 24, "Main Camera RT", RenderTextureFormat.Argb32)
            {
                MsaaSamples = antiAliasing,
                Bilinear = true,
            };
            _mainCameraRT.Create();
            MainCamera.TargetTexture = _mainCameraRT;
        }

        if (_imageEffectsCamera.IsAlive())
        {
            // The stage's camera draws nothing itself: it only lays the main camera's image onto the screen.
            _imageEffectsCamera.CullingMask = 0;
            _imageEffectsCamera.Clear = CameraClear.Nothing;
            _imageEffectsCamera.UseOcclusionCulling = false;
            _imageEffectsCamera.AllowHdr = false;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        QuorvelLog.Log("ImageEffects initialized.");
    }

    private static float DownsampleFactor(GraphicsSettings.GeneralDownsample downsample) => downsample switch
    {
        GraphicsSettings.GeneralDownsample.Downsample2x2 => 0.5f,
        GraphicsSettings.GeneralDownsample.Downsample4x4 => 0.25f,
        _ => 1f,
    };

    // The stage's camera follows the main camera, so anything that looks at it sees the same view.
    protected override void OnUpdate()
    {
        if (MainCamera.IsAlive()) Transform.SetPositionAndRotation(MainCamera.Transform.Position, MainCamera.Transform.Rotation);
    }

    /// <summary>Just before the stage's camera draws: hands the texture to a new main camera, then copies the image to the screen.</summary>
    internal void PrepareFrame(Camera _)
    {
        if (!ReferenceEquals(MainCamera, _prevMainCamera))
        {
            if (_prevMainCamera.IsAlive() && _mainCameraRT != null && ReferenceEquals(_prevMainCamera.TargetTexture, _mainCameraRT))
                _prevMainCamera.TargetTexture = null;
            if (MainCamera.IsAlive()) MainCamera.TargetTexture = _mainCameraRT;
            _prevMainCamera = MainCamera;
        }
        if (!MainCamera.IsAlive() || !_imageEffectsCamera.IsAlive()) return;

        _imageEffectsCamera.Depth = MainCamera.Depth + 1f;
        _imageEffectsCamera.FieldOfView = MainCamera.FieldOfView;
        SetInputSampler(0, _mainCameraRT);
        if (_mainCameraRT != null) Graphics.Blit(_mainCameraRT);
        ReleaseTemporaryTextures();
        MainCamera.Enabled = mainCameraEnabled;
    }

    /// <summary>Publishes a texture to every shader as input sampler n, with its size (width, height, 1/width, 1/height).</summary>
    public void SetInputSampler(int n, RenderTexture? texture)
    {
        var (textureName, sizeName) = InputSamplerNames(n);
        Graphics.SetGlobalTexture(textureName, texture);
        if (texture != null)
            Graphics.SetGlobalVector(sizeName, new Vector4(texture.Width, texture.Height, 1f / texture.Width, 1f / texture.Height));
    }

    /// <summary>The shader names of input sampler n ("_InputSampler{n}" and "_InputSampler{n}Size"), built once each.</summary>
    public (string Texture, string Size) InputSamplerNames(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        for (int i = _inputSamplerCache.Count; i <= n; i++)
            _inputSamplerCache.Add((string.Format("_InputSampler{0}", i), string.Format("_InputSampler{0}Size", i)));
        return _inputSamplerCache[n];
    }

    /// <summary>Gives the main camera no target texture.</summary>
    public void ReleaseTargetTexture()
    {
        if (MainCamera.IsAlive()) MainCamera.TargetTexture = null;
    }

    /// <summary>The colour with red, green and blue divided by their mean and alpha 1; opaque white when the mean is about 0.</summary>
    public static Color NormalizeColor(Color color)
    {
        float mean = (color.R + color.G + color.B) / 3f;
        if (Maths.Approximately(mean, 0f)) return Color.White;
        return new Color(color.R / mean, color.G / mean, color.B / mean, 1f);
    }

    private void ReleaseTextures()
    {
        RenderTexture.Active = null;
        if (MainCamera.IsAlive()) MainCamera.TargetTexture = null;
        if (_mainCameraRT != null)
        {
            _mainCameraRT.Release();
            _mainCameraRT = null;
        }
        ReleaseTemporaryTextures();
    }

    private void ReleaseTemporaryTextures()
    {
        foreach (var rt in _tempRT) rt.Release();
        _tempRT.Clear();
    }
}
