using Pebblix.Engine.Content;
using System.Numerics;

namespace Pebblix.Engine.UI;

/// <summary>
/// A coloured rect, optionally showing a sprite (a name the renderer resolves, such as "ui/heart"),
/// with rounded corners, nine-slicing or a partial fill.
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    /// <summary>Sprite name, or null for a plain rect of <see cref="Graphic.Color"/>.</summary>
    [Serialized] public string Sprite { get; set; }
    [Serialized] public ImageType Type { get; set; } = ImageType.Simple;
    [Serialized] public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1, the shown share of a filled image.</summary>
    [Range(0, 1)] [Serialized] public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    [Serialized] public int FillOrigin { get; set; }
    /// <summary>Direction of a radial fill.</summary>
    [Serialized] public bool FillClockwise { get; set; } = true;
    /// <summary>Corner radius in canvas units (rounded panels).</summary>
    [NonNegative] [Serialized] public float CornerRadius { get; set; }
    /// <summary>Keep the sprite's aspect ratio inside the rect.</summary>
    [Serialized] public bool PreserveAspect { get; set; }

    internal override void Draw(UIDrawList list, float scale, float alpha)
    {
        var rect = RectTransform;
        var r = rect.Rect;
        var color = Color * CurrentTint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f) return;
        if (Type == ImageType.Filled && _fillAmount <= 0f) return;

        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        // Straight fills are cut here so the renderer only has to draw a quad; radial ones it draws itself.
        if (Type == ImageType.Filled && _fillAmount < 1f)
        {
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * _fillAmount;
                if (FillOrigin == 1) { r = new Rect(r.XMax - w, r.Y, w, r.Height); uvMin.X = 1f - _fillAmount; }
                else { r = r with { Width = w }; uvMax.X = _fillAmount; }
            }
            else if (FillMethod == FillMethod.Vertical)
            {
                float h = r.Height * _fillAmount;
                if (FillOrigin == 1) { r = new Rect(r.X, r.YMax - h, r.Width, h); uvMin.Y = 1f - _fillAmount; }
                else { r = r with { Height = h }; uvMax.Y = _fillAmount; }
            }
        }

        var cmd = new UIDrawCommand
        {
            Kind = UIDrawKind.Quad,
            BottomLeft = rect.LocalToCanvas(new Vector2(r.XMin, r.YMin)) * scale,
            TopLeft = rect.LocalToCanvas(new Vector2(r.XMin, r.YMax)) * scale,
            TopRight = rect.LocalToCanvas(new Vector2(r.XMax, r.YMax)) * scale,
            BottomRight = rect.LocalToCanvas(new Vector2(r.XMax, r.YMin)) * scale,
            Color = color,
            Sprite = Sprite,
            ImageType = Type,
            FillMethod = FillMethod,
            FillAmount = Type == ImageType.Filled ? _fillAmount : 1f,
            FillOrigin = FillOrigin,
            FillClockwise = FillClockwise,
            UvMin = uvMin,
            UvMax = uvMax,
            CornerRadius = CornerRadius * scale * MathF.Abs(Transform.LossyScale.X),
            PreserveAspect = PreserveAspect,
            Source = SceneObject,
        };
        list.Add(cmd);
    }
}
