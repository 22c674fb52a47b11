using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The canvases' engine service: it knows the running canvases and layout groups, settles layout and tints
/// each frame, routes the pointer to UI receivers (in the frame's pointer-event step), answers hit tests and
/// builds the frame's draw list. Everything works headless; the window only turns the draw list into pixels.
/// Draw order: sorted canvases by (world-space first, sort order, hierarchy order), each canvas's graphics
/// in hierarchy order (siblings in sibling order). The pointer goes to the top-most graphic: the reverse.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<UiControl> _fading = new();
    private readonly List<Canvas> _units = new();
    private readonly UiDrawList _drawList = new();
    private readonly List<Target> _targets = new();
    private readonly List<Rect> _targetClips = new();
    // Sorted through a delegate made once: List.Sort with a comparer object wraps it in a new delegate each call.
    private static readonly Comparison<Canvas> s_unitOrder = new UnitComparer().Compare;
    private readonly List<LayoutGroup> _groupScratch = new();
    private UiPointer _pointer = null!;

    private readonly record struct Target(UiGraphic Graphic, int Clip, Camera? Camera);

    /// <summary>The running engine's UI service (created on first use).</summary>
    public static UiSystem Current => Runtime.Current.System<UiSystem>();

    public static UiSystem? CurrentOrNull => Runtime.CurrentOrNull is { IsDisposed: false } rt ? rt.SystemIfCreated<UiSystem>() : null;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Raised every frame after layout has settled (before drawing).</summary>
    public event Action? AfterLayout;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected override void OnAttach()
    {
        _pointer = new UiPointer(this);
        Hook(FramePhase.InputEvents, _pointer.Process);
        Hook(FramePhase.Layout, LayoutStep);
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(LayoutGroup g)
    {
        if (!_groups.Contains(g)) _groups.Add(g);
    }

    internal void Unregister(LayoutGroup g) => _groups.Remove(g);

    internal void AddFade(UiControl c)
    {
        if (!_fading.Contains(c)) _fading.Add(c);
    }

    /// <summary>The pointer's current press, if one is held (its press position, targets and drag state).</summary>
    public PointerEvent? CurrentPress => _pointer.Pressed ? _pointer.Event : null;

    private void LayoutStep()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive() && c.IsRootCanvas) c.RefreshIfStale();
        }
        _groupScratch.Clear();
        _groupScratch.AddRange(_groups);
        foreach (var g in _groupScratch)
            if (g.IsAlive() && g.Running) g.CheckChildren();

        float dt = Clock.UnscaledDelta;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var c = _fading[i];
            if (!c.IsAlive() || !c.StepFade(dt)) _fading.RemoveAt(i);
        }
        AfterLayout?.Invoke();
    }

    // ---------------- hit testing ----------------

    /// <summary>The top-most graphic that takes the pointer at a screen point, or none.</summary>
    public UiGraphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    /// <summary>The top-most graphic that takes the pointer at a screen point, with its canvas's camera.</summary>
    public UiGraphic? Raycast(Vector2 screen, out Camera? camera)
    {
        camera = null;
        Collect(forDraw: false);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (Hits(t, screen))
            {
                camera = t.Camera;
                return t.Graphic;
            }
        }
        return null;
    }

    /// <summary>Every graphic that takes the pointer at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<UiGraphic> result)
    {
        result.Clear();
        Collect(forDraw: false);
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (Hits(_targets[i], screen)) result.Add(_targets[i].Graphic);
    }

    /// <summary>True when a UI graphic takes the pointer at the point (the game should not treat a touch there as its own).</summary>
    public bool IsOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary>True when the pointer is over a UI graphic that takes it.</summary>
    public bool IsPointerOverUi => Input.PointerPresent && IsOverUi(Input.PointerPosition);

    private bool Hits(in Target t, Vector2 screen)
    {
        if (t.Clip >= 0 && !_targetClips[t.Clip].Contains(screen)) return false;
        var rect = t.Graphic.Rect;
        var r = rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            if (t.Camera != null)
            {
                var s = t.Camera.WorldToScreenPoint(c[i]);
                if (s.Z <= 0f) return false;
                p[i] = new Vector2(s.X, s.Y);
            }
            else p[i] = new Vector2(c[i].X, c[i].Y);
        }
        return InsideQuad(p, screen);
    }

    private static bool InsideQuad(ReadOnlySpan<Vector2> q, Vector2 s)
    {
        // Inside a convex quad: on the same side of all four edges (either winding, for mirrored scales).
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = q[i], b = q[(i + 1) & 3];
            float cross = (b.X - a.X) * (s.Y - a.Y) - (b.Y - a.Y) * (s.X - a.X);
            int sg = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (sg == 0) continue;
            if (sign == 0) sign = sg;
            else if (sg != sign) return false;
        }
        return sign != 0;
    }

    // ---------------- drawing ----------------

    /// <summary>Builds this frame's draw list (the window calls it while drawing; benchmarks and tests may too).</summary>
    public UiDrawList BuildDrawList()
    {
        Collect(forDraw: true);
        return _drawList;
    }

    private void Collect(bool forDraw)
    {
        if (forDraw) _drawList.Clear();
        else
        {
            _targets.Clear();
            _targetClips.Clear();
        }
        _units.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive() && c.Running && c.IsSortingRoot && c.Transform is UiRect) _units.Add(c);
        }
        if (_units.Count > 1) _units.Sort(s_unitOrder);

        var clips = forDraw ? _drawList.Clips : _targetClips;
        foreach (var unit in _units)
        {
            var camera = unit.EventCamera;
            bool world = unit.RootCanvas.Mode == CanvasMode.WorldSpace;
            if (world && camera == null) continue;
            var state = new VisitState
            {
                ForDraw = forDraw,
                Camera = camera,
                World = world,
                Alpha = 1f,
                Touches = true,
                Interactable = true,
                Clip = -1,
            };
            var parent = unit.Transform.Parent;
            if (parent != null)
            {
                state.Alpha = UiGroup.AlphaAt(parent.SceneObject);
                state.Touches = UiGroup.AllowsTouches(parent.SceneObject);
                state.Interactable = UiGroup.AllowsInteraction(parent.SceneObject);
                if (!world) state.Clip = ClipAbove(parent, clips);
            }
            int first = _drawList.Items.Count;
            Visit(unit.Transform, state, isUnitRoot: true, clips);
            if (forDraw) _drawList.Units.Add(new UiDrawUnit(unit, world ? camera : null, first, _drawList.Items.Count - first));
        }
    }

    private struct VisitState
    {
        public bool ForDraw;
        public Camera? Camera;
        public bool World;
        public float Alpha;
        public bool Touches;
        public bool Interactable;
        public int Clip;
    }

    private void Visit(Transform t, VisitState s, bool isUnitRoot, List<Rect> clips)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchyFlag) return;
        var comps = obj.ComponentList;
        UiGraphic? graphic = null;
        UiMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                case Canvas canvas when !isUnitRoot:
                    // A disabled nested canvas hides its tree; one that sorts itself draws as its own unit.
                    if (!canvas.Enabled) return;
                    if (canvas.OverrideSorting && canvas.Running) return;
                    break;
                case UiGroup g when g.Running:
                    if (g.IgnoreParentGroups)
                    {
                        s.Alpha = g.Alpha;
                        s.Touches = g.BlocksTouches;
                        s.Interactable = g.Interactable;
                    }
                    else
                    {
                        s.Alpha *= g.Alpha;
                        s.Touches &= g.BlocksTouches;
                        s.Interactable &= g.Interactable;
                    }
                    break;
                case UiGraphic gr when gr.Running && graphic == null:
                    graphic = gr;
                    break;
                case UiMask m when m.Running:
                    mask = m;
                    break;
            }
        }

        if (s.ForDraw)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiControl ctl && ctl.Running) ctl.SyncGroups(s.Interactable);
        }

        if (graphic != null && (mask == null || mask.ShowGraphic))
        {
            if (s.ForDraw)
            {
                // Graphics wholly outside their mask are left out (a long list draws only what shows).
                if (s.Alpha > 0f && graphic.Color.A * graphic.Tint.A > 0f && (s.Clip < 0 || Overlaps(graphic.Rect, clips[s.Clip])))
                    _drawList.Items.Add(new UiDrawItem(graphic, s.Alpha, s.Clip));
            }
            else if (graphic.RaycastTarget && s.Touches)
            {
                _targets.Add(new Target(graphic, s.Clip, s.Camera));
            }
        }

        if (mask != null && !s.World)
        {
            var r = mask.Rect.ScreenRect();
            if (s.Clip >= 0) r = Intersect(clips[s.Clip], r);
            clips.Add(r);
            s.Clip = clips.Count - 1;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], s, false, clips);
    }

    private static bool Overlaps(UiRect rect, Rect clip)
    {
        // The box around the transformed rectangle: its centre moved, its half-size through the matrix's magnitudes.
        var m = rect.LocalToWorld;
        var r = rect.Rect;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = Vector3.Transform(new Vector3(r.X + hw, r.Y + hh, 0f), m);
        float ex = MathF.Abs(m.M11) * hw + MathF.Abs(m.M21) * hh, ey = MathF.Abs(m.M12) * hw + MathF.Abs(m.M22) * hh;
        return c.X + ex > clip.XMin && c.X - ex < clip.XMax && c.Y + ey > clip.YMin && c.Y - ey < clip.YMax;
    }

    private static int ClipAbove(Transform start, List<Rect> clips)
    {
        Rect? clip = null;
        for (Transform? t = start; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<UiMask>();
            if (m is { Running: true } && t is UiRect)
            {
                var r = m.Rect.ScreenRect();
                clip = clip is Rect c ? Intersect(c, r) : r;
            }
        }
        if (clip is not Rect found) return -1;
        clips.Add(found);
        return clips.Count - 1;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>World-space canvases first, then by sort order, then by place in the scene's hierarchy.</summary>
    private sealed class UnitComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a == null) return -1;
            if (b == null) return 1;
            bool wa = a.RootCanvas.Mode == CanvasMode.WorldSpace, wb = b.RootCanvas.Mode == CanvasMode.WorldSpace;
            if (wa != wb) return wa ? -1 : 1;
            int so = a.SortOrder.CompareTo(b.SortOrder);
            return so != 0 ? so : HierarchyOrder(a.Transform, b.Transform);
        }
    }

    /// <summary>Pre-order comparison of two transforms in the scene (an ancestor comes before its descendants).</summary>
    internal static int HierarchyOrder(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
