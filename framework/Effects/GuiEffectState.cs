using Engine;
using Engine.UI;

namespace Quorvel.Utils.GuiEffect;

/// <summary>
/// The effects that several owners hold on one UI graphic. It remembers the graphic's own colour and
/// material, shows the highest-ranking effect held, and restores the graphic (and removes itself) when the
/// last effect is removed.
/// </summary>
public sealed class GuiEffectState : Component
{
    public enum EffectType
    {
        Custom = 0,
        Gray = 1,
        Desaturate = 2,
    }

    public class MaterialSettings
    {
        public Material? material;
        public Color color;
    }

    public sealed class EffectData : MaterialSettings
    {
        public EffectType type;
        public object token = null!;
    }

    private const float TextColorFactor = 0.25f;

    [NonSerialized] private UiGraphic? _graphic;
    [NonSerialized] private MaterialSettings _original = new();
    // Kept in insertion order: among effects of the top type, the first held one is shown.
    [NonSerialized] private readonly List<KeyValuePair<object, EffectData>> _effects = new();

    public bool Initialized { get; private set; }
    public bool Destroyed { get; private set; }

    public UiGraphic? Graphic => _graphic;
    public int EffectCount => _effects.Count;

    public void Init(UiGraphic graphic)
    {
        _graphic = graphic;
        Initialized = true;
        _original = new MaterialSettings { material = graphic.Material, color = graphic.Color };
    }

    public void GrayEffect(object effectOwner, Color grayColor)
    {
        if (Holds(effectOwner)) return;
        Add(effectOwner, new EffectData { type = EffectType.Gray, color = grayColor, material = _original.material, token = effectOwner });
    }

    public void Desaturate(object token, Material? desaturateMaterial, bool desaturateTextColor)
    {
        if (Holds(token)) return;
        var data = new EffectData { type = EffectType.Desaturate, color = _original.color, material = desaturateMaterial, token = token };
        if (_graphic is UiText)
        {
            // The engine's own text keeps its material; its colour is darkened instead when asked.
            data.material = _original.material;
            if (desaturateTextColor)
            {
                var c = _original.color;
                data.color = new Color(c.R * TextColorFactor, c.G * TextColorFactor, c.B * TextColorFactor, c.A);
            }
        }
        Add(token, data);
    }

    public void SetCustomMaterial(object effectOwner, Material? material)
    {
        if (Holds(effectOwner)) return;
        Add(effectOwner, new EffectData { type = EffectType.Custom, color = _original.color, material = material, token = effectOwner });
    }

    /// <summary>Shows the effect when it outranks every effect held (also when none is held); an equal rank never replaces.</summary>
    public void TryApplyEffect(EffectData effectData)
    {
        foreach (var held in _effects)
            if (held.Value.type >= effectData.type) return;
        Show(effectData);
    }

    public void Reset(object effectOwner)
    {
        int index = _effects.FindIndex(e => ReferenceEquals(e.Key, effectOwner));
        if (index < 0) return;
        _effects.RemoveAt(index);
        if (_effects.Count > 0)
        {
            EffectData top = _effects[0].Value;
            foreach (var e in _effects)
                if (e.Value.type > top.type) top = e.Value;
            Show(top);
            return;
        }
        if (_graphic.IsAlive())
        {
            _graphic.Color = _original.color;
            _graphic.Material = _original.material;
        }
        // The next effect on this graphic builds a fresh state that records the look of that moment.
        Destroyed = true;
        SceneObject.Destroy(this);
    }

    public void SetOriginalColor(Color color) => _original.color = color;

    private bool Holds(object owner) => _effects.Exists(e => ReferenceEquals(e.Key, owner));

    private void Add(object owner, EffectData data)
    {
        TryApplyEffect(data);
        _effects.Add(new KeyValuePair<object, EffectData>(owner, data));
    }

    private void Show(EffectData data)
    {
        if (!_graphic.IsAlive()) return;
        _graphic.Color = data.color;
        _graphic.Material = data.material;
    }
}
