using System.Globalization;
using System.Numerics;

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
