namespace Pebblix.Desktop.Rendering;

/// <summary>One mip level of an image's alpha, read as the sampler reads it.</summary>
internal sealed class AlphaLevel
{
    readonly byte[] _a;

    public AlphaLevel(byte[] alpha, int width, int height)
    {
        _a = alpha;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bilinear at (x, y) in texels, texel centres at +0.5, clamped at the edges; 0..1.</summary>
    public float Sample(float x, float y)
    {
        x -= 0.5f; y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return (top + (bottom - top) * fy) / 255f;
    }

    /// <summary>
    /// keep[j·stride + i] *= 1 − alpha·Sample(i + x, j + y) over the texels i0..i1, j0..j1: one offset
    /// copy's share of an outline, its bilinear weights worked out once.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Multiply(float[] keep, int stride, int i0, int i1, int j0, int j1, float x, float y, float alpha)
    {
        x -= 0.5f; y -= 0.5f;
        int bx = (int)MathF.Floor(x), by = (int)MathF.Floor(y);
        float fx = x - bx, fy = y - by;
        float w00 = (1 - fx) * (1 - fy) * alpha / 255f, w10 = fx * (1 - fy) * alpha / 255f;
        float w01 = (1 - fx) * fy * alpha / 255f, w11 = fx * fy * alpha / 255f;
        for (int j = j0; j <= j1; j++)
        {
            int r0 = Math.Clamp(by + j, 0, Height - 1) * Width, r1 = Math.Clamp(by + j + 1, 0, Height - 1) * Width;
            int row = j * stride;
            for (int i = i0; i <= i1; i++)
            {
                int c0 = Math.Clamp(bx + i, 0, Width - 1), c1 = Math.Clamp(bx + i + 1, 0, Width - 1);
                float a = w00 * _a[r0 + c0] + w10 * _a[r0 + c1] + w01 * _a[r1 + c0] + w11 * _a[r1 + c1];
                if (a > 0f) keep[row + i] *= 1f - a;
            }
        }
    }

    float At(int x, int y) => _a[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The next level down (the mean of each 2 × 2), or null below one texel.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public AlphaLevel Half()
    {
        if (Width <= 1 && Height <= 1) return null;
        int w = Math.Max(1, Width / 2), h = Math.Max(1, Height / 2);
        var next = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int r0 = Math.Min(2 * y, Height - 1) * Width, r1 = Math.Min(2 * y + 1, Height - 1) * Width;
            for (int x = 0; x < w; x++)
            {
                int c0 = Math.Min(2 * x, Width - 1), c1 = Math.Min(2 * x + 1, Width - 1);
                next[y * w + x] = (byte)((_a[r0 + c0] + _a[r0 + c1] + _a[r1 + c0] + _a[r1 + c1] + 2) / 4);
            }
        }
        return new AlphaLevel(next, w, h);
    }
}
