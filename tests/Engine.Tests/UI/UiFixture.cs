using System.Numerics;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

/// <summary>Builders for UI trees in tests: a scaled screen canvas and rectangles, images and buttons under it.</summary>
internal static class UiFixture
{
    public static UiRect Canvas(string name = "Canvas", int sortOrder = 0, float? referenceWidth = 750f)
    {
        var obj = SceneObject.Create(name, null, o => new UiRect(o));
        if (referenceWidth is float w)
        {
            var scale = obj.AddComponent<CanvasScale>();
            scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
            scale.ReferenceResolution = new Vector2(w, 1334f);
            scale.MatchWidthOrHeight = 0f;
        }
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return (UiRect)obj.Transform;
    }

    public static UiRect Rect(string name, Transform parent, Vector2? size = null, Vector2? position = null)
    {
        var r = (UiRect)SceneObject.Create(name, parent, o => new UiRect(o)).Transform;
        r.SizeDelta = size ?? new Vector2(100, 100);
        // A layout group places its children; only an explicit position overrides that.
        if (position is Vector2 p) r.AnchoredPosition = p;
        return r;
    }

    public static UiImage Image(string name, Transform parent, Vector2? size = null, Vector2? position = null)
    {
        var r = Rect(name, parent, size, position);
        return r.SceneObject.AddComponent<UiImage>();
    }

    public static UiButton Button(string name, Transform parent, Vector2? size = null, Vector2? position = null)
    {
        var img = Image(name, parent, size, position);
        return img.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>Counts the clicks of a button.</summary>
    public static Func<int> Clicks(UiButton b)
    {
        int n = 0;
        b.Clicked.Subscribe(_ => n++);
        return () => n;
    }
}
