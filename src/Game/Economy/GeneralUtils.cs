using System.Globalization;
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Economy;

/// <summary>Small stateless helpers the screens share: number formats and where floating messages go.</summary>
public static class GeneralUtils
{
    // Gold always reads "1 234 567", whatever language the machine speaks.
    static readonly NumberFormatInfo _goldFormat = CreateGoldFormat();

    static NumberFormatInfo CreateGoldFormat()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberDecimalSeparator = ",";
        f.NumberGroupSeparator = " ";
        f.NumberGroupSizes = new[] { 3 };
        return f;
    }

    /// <summary>Digits in groups of three separated by a space; 0 is "0".</summary>
    public static string FormatGold(long amount)
        => amount == 0 ? "0" : amount.ToString("#,###", _goldFormat);

    /// <summary>The canvas floating messages are placed on; the UI manager installs its own. Unset: the element's canvas.</summary>
    public static Func<Canvas> MainCanvasProvider { get; set; }

    static Canvas MainCanvas => MainCanvasProvider?.Invoke();

    /// <summary>
    /// Height (fraction of the canvas from its top) for a floating message at the control just pressed,
    /// moved up by <paramref name="offset"/>; mid-height when nothing is selected.
    /// </summary>
    public static float BtnPosToFloat(float offset)
    {
        var rect = EventSystem.CurrentSelected?.GetComponent<UIRect>();
        if (rect == null) return 0.5f;
        var canvas = MainCanvas ?? rect.Canvas;
        if (canvas == null) return 0.5f;

        var canvasRect = canvas.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        canvasRect.CanvasToLocal(new Vector2(corners[0].X, corners[0].Y), out var bottomLeft);
        canvasRect.CanvasToLocal(new Vector2(corners[2].X, corners[2].Y), out var topRight);
        float centreY = (bottomLeft.Y + topRight.Y) * 0.5f;
        return BtnPosToFloat(centreY, canvasRect.Height, offset);
    }

    /// <summary>Height (fraction from the top) of the latest pointer position, moved up by <paramref name="offset"/>.</summary>
    public static float TouchPosToFloat(float offset)
    {
        var canvas = MainCanvas;
        float pixelHeight = canvas != null ? canvas.PixelRect.Height : Screen.Height;
        return TouchPosToFloat(EventSystem.LastPointerPosition.Y, pixelHeight, offset);
    }

    /// <summary>
    /// Height (fraction of the canvas from its top) for a message above an element whose vertical centre is
    /// <paramref name="centreY"/> canvas units from the canvas centre, up positive; not clamped.
    /// </summary>
    public static float BtnPosToFloat(float centreY, float canvasHeight, float offset)
    {
        if (canvasHeight <= 0f) return 0.5f - offset;
        return 0.5f - centreY / canvasHeight - offset;
    }

    /// <summary>Height (fraction from the top) of a pointer <paramref name="pointerY"/> pixels above the bottom.</summary>
    public static float TouchPosToFloat(float pointerY, float pixelHeight, float offset)
    {
        if (pixelHeight <= 0f) return 0.5f - offset;
        return 1f - pointerY / pixelHeight - offset;
    }

    /// <summary>The vector of <paramref name="length"/> at <paramref name="angle"/> degrees from +x.</summary>
    public static Vector2 GetAngularTangent(float angle, float length)
    {
        float rad = angle * 0.017453292f;
        return new Vector2(MathF.Cos(rad) * length, MathF.Sin(rad) * length);
    }
}
