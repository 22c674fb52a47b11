namespace Engine.UI;

/// <summary>
/// Something a canvas draws: its triangles come from <see cref="PopulateVertices"/> in its rectangle's local
/// space, coloured by <see cref="Color"/>, then edited by the <see cref="IVertexModifier"/>s on its object.
/// Drawing multiplies by <see cref="Tint"/> (a control's press tint) and the groups' alpha. A graphic with
/// <see cref="RaycastTarget"/> takes the pointer over its rectangle.
/// </summary>
public abstract class UiGraphic : Component
{
    private Color _color = Color.White;
    private Material? _material;
    private Color _tint = Color.White;
    // Run-time caches: a copy starts without them.
    [NonSerialized] private readonly List<UiVertex> _vertices = new();
    [NonSerialized] private readonly List<IVertexModifier> _modifiers = new();
    [NonSerialized] private int _builtVersion = -1;
    [NonSerialized] private int _builtLayout = -1;
    private UiRect? _rect;

    /// <summary>Increases on every change of the look (colour, sprite, text, fill...).</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetDirty(); } }
    }

    /// <summary>A material whose "_Desaturate" property (0..1) greys the graphic; none draws it plainly.</summary>
    public Material? Material
    {
        get => _material;
        set { if (!ReferenceEquals(_material, value)) { _material = value; SetDirty(); } }
    }

    /// <summary>A multiplier on top of <see cref="Color"/> that controls drive (a button's press and disabled tints).</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => _rect ??= Transform as UiRect ?? throw new InvalidOperationException($"Graphic '{Name}' needs a UI rectangle transform.");

    /// <summary>How grey the graphic draws (the material's "_Desaturate", 0 without a material).</summary>
    public float Desaturation => _material is { IsDestroyed: false } m ? Maths.Clamp01(m.GetFloat(UiMaterials.DesaturateProperty)) : 0f;

    /// <summary>The texture the triangles sample (none: plain white, or the font for text).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Marks the look changed: vertices are rebuilt before the next draw.</summary>
    public void SetDirty() => Version++;

    /// <summary>This graphic's triangles in local space, rebuilt when the look or the rectangle changed.</summary>
    public List<UiVertex> GetVertices()
    {
        var rect = Rect;
        if (_builtVersion == Version && _builtLayout == rect.LayoutVersion) return _vertices;
        _builtVersion = Version;
        _builtLayout = rect.LayoutVersion;
        _vertices.Clear();
        PopulateVertices(_vertices);
        ApplyModifiers(_vertices);
        return _vertices;
    }

    /// <summary>Runs the running vertex modifiers on this object, in component order, over the list.</summary>
    public void ApplyModifiers(List<UiVertex> vertices)
    {
        var list = SceneObject.ComponentList;
        _modifiers.Clear();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IVertexModifier m && list[i].Running) _modifiers.Add(m);
        for (int i = 0; i < _modifiers.Count; i++)
        {
            try { _modifiers[i].ModifyVertices(vertices); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    /// <summary>Fills the list with triangles (three vertices each) in the rectangle's local space.</summary>
    protected abstract void PopulateVertices(List<UiVertex> vertices);

    protected override void OnEnable()
    {
        SetDirty();
        UiLayout.NotifyLayoutChanged(Rect);
    }

    protected override void OnDisable() => UiLayout.NotifyLayoutChanged(Rect);

    protected override void OnCloned(CloneMap map) => SetDirty();

    /// <summary>Appends a quad as two triangles, corners given lower-left and upper-right with their texture coordinates.</summary>
    protected static void AddQuad(List<UiVertex> v, float x0, float y0, float x1, float y1,
        System.Numerics.Vector2 uv0, System.Numerics.Vector2 uv1, Color color)
    {
        // uv0 belongs to (x0, y0) and uv1 to (x1, y1); texture v may run either way.
        var bl = new UiVertex(new(x0, y0), uv0, color);
        var tl = new UiVertex(new(x0, y1), new(uv0.X, uv1.Y), color);
        var tr = new UiVertex(new(x1, y1), uv1, color);
        var br = new UiVertex(new(x1, y0), new(uv1.X, uv0.Y), color);
        v.Add(bl); v.Add(tl); v.Add(tr);
        v.Add(tr); v.Add(br); v.Add(bl);
    }
}
