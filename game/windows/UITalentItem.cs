using Engine;
using Engine.UI;
using R3;

namespace Quorvel.Glimmoth.UI;

/// <summary>One talent cell of the shop: the talent's picture or a question mark, its current effect, and its tooltip's place.</summary>
public class UITalentItem : Component
{
    /// <summary>Designer data: the talent's preview.</summary>
    public UiImage Icon = null!;
    /// <summary>Designer data: shown while the talent's level is 0.</summary>
    public UiImage QuestionIcon = null!;
    /// <summary>Designer data: shown from level 1 on when the talent's configuration asks for it.</summary>
    public UiImage MoneyIcon = null!;
    /// <summary>Designer data: the random draw's highlight.</summary>
    public UiImage Border = null!;
    /// <summary>Designer data: the talent's current effect.</summary>
    public UiText ValueText = null!;
    /// <summary>Designer data: shown at the talent's highest level.</summary>
    public UiText MaxText = null!;
    /// <summary>The talent's saved level (an entry of the data service's talent list), set when the cell is built.</summary>
    [NonSerialized] public ReactiveProperty<int>? Upgrade;
    /// <summary>Designer data: shows the tooltip.</summary>
    public UiButton Button = null!;
    /// <summary>Designer data: the parent of the cell's tooltip.</summary>
    public UiRect RectTransform = null!;
}
