using System.Numerics;
using Engine;

namespace Zanthope.Common.Capture;

/// <summary>
/// An editor tool that photographs the children of a collection with a copy of a camera. In the running game
/// it takes no pictures: <see cref="TakeCollectionShots"/> only steps through the collection, showing each
/// child in turn, and logs its start and end.
/// </summary>
public class RenderToTexture : Component
{
    private Camera? _targetCamera;
    private Vector2 _textureSize = new(256f, 256f);
    [NonSerialized] private Camera? _photoCam;
    [NonSerialized] private SceneObject? _camObject;
    [NonSerialized] private RenderTexture? _renderTexture;
    private string _filePath = "";
    private string _fileName = "";
    private Transform? _collection;
    private bool _nameFilesAccordingToObjectsNames = true;
    private string _customCollectionShotNameWithIterator = "";
    private bool _overrideExistingFiles = true;

    public Camera? TargetCamera { get => _targetCamera; set => _targetCamera = value; }
    public Vector2 TextureSize { get => _textureSize; set => _textureSize = value; }
    /// <summary>The folder of the pictures, as folder names each followed by a slash.</summary>
    public string FilePath { get => _filePath; set => _filePath = value ?? ""; }
    public string FileName { get => _fileName; set => _fileName = value ?? ""; }
    public Transform? Collection { get => _collection; set => _collection = value; }
    public bool NameFilesAccordingToObjectsNames { get => _nameFilesAccordingToObjectsNames; set => _nameFilesAccordingToObjectsNames = value; }
    public string CustomCollectionShotNameWithIterator { get => _customCollectionShotNameWithIterator; set => _customCollectionShotNameWithIterator = value ?? ""; }
    public bool OverrideExistingFiles { get => _overrideExistingFiles; set => _overrideExistingFiles = value; }

    public Camera? PhotoCam => _photoCam;
    public RenderTexture? PhotoTexture => _renderTexture;

    /// <summary>The names the last collection run worked out, in order (none is used for a picture).</summary>
    public IReadOnlyList<string> LastShotNames => _shotNames;

    [NonSerialized] private readonly List<string> _shotNames = new();

    /// <summary>Takes no picture in the running game.</summary>
    public void TakePhoto()
    {
    }

    /// <summary>Takes no picture in the running game.</summary>
    public void TakePhoto(string customFileName)
    {
    }

    /// <summary>Makes the photographing camera: a copy of the target camera's object under this one, drawing into its own texture.</summary>
    public void CreatePhotoCam()
    {
        if (_camObject.IsAlive()) SceneObject.Destroy(_camObject);
        _renderTexture?.Release();
        _camObject = null;
        _photoCam = null;
        _renderTexture = null;
        if (!_targetCamera.IsAlive()) return;

        _camObject = SceneObject.Instantiate(_targetCamera.SceneObject, Transform);
        // The copy is no main camera, whatever the original is.
        _camObject.Tag = "Untagged";
        _photoCam = _camObject.GetComponent<Camera>();
        if (_photoCam == null) return;
        _renderTexture = new RenderTexture(Math.Max(1, (int)_textureSize.X), Math.Max(1, (int)_textureSize.Y), 16, "RenderToTexture");
        _photoCam.TargetTexture = _renderTexture;
        _photoCam.Clear = CameraClear.SolidColor;
        _photoCam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>Shows each child of the collection in turn, as the editor would to photograph it.</summary>
    public async Task TakeCollectionShots()
    {
        if (!_collection.IsAlive())
        {
            Log.Info("Collection object not set.");
            return;
        }
        var token = SceneObject.DestroyToken;
        var items = _collection.Children.ToArray();
        foreach (var item in items) item.SceneObject.SetActive(false);
        _shotNames.Clear();
        Log.Info("[RenderToTexture]: Starting to take shots of collection items.");

        int count = 1;
        foreach (var item in items)
        {
            if (!item.IsAlive()) continue;
            item.SceneObject.SetActive(true);
            await Tick(token);
            _shotNames.Add(_nameFilesAccordingToObjectsNames
                ? item.SceneObject.Name
                : _customCollectionShotNameWithIterator + string.Format("({0})", count));
            if (item.IsAlive()) item.SceneObject.SetActive(false);
            await Tick(token);
            count++;
        }
        Log.Info("[RenderToTexture]: All collection items were shot.");
    }

    // Ten ticks of the clock (a microsecond) on the real-time timer: at least until the next frame.
    private static Task Tick(CancellationToken token) => Wait.RealSeconds((float)TimeSpan.FromTicks(10).TotalSeconds, token);

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
    }
}
