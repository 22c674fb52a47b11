namespace Engine.UI;

/// <summary>How much of an image shows, by <see cref="UiImage.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image shows.</summary>
    None,
    /// <summary>A share of the width shows, from the left or the right.</summary>
    Horizontal,
    /// <summary>A share of the height shows, from the bottom or the top.</summary>
    Vertical,
    /// <summary>A pie share shows, sweeping around the centre from an edge, clockwise or not.</summary>
    Radial,
}
