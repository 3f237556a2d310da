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

    /// <summary>
    /// keep[first + j·rowStep + i·colStep] *= 1 − alpha·a(i + x, j + y) over i0..i1, j0..j1, where a is
    /// what the sampler reads at (x, y) in texels (bilinear, texel centres at +0.5, clamped at the edges):
    /// one offset copy's share of an outline, its bilinear weights worked out once.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Multiply(float[] keep, int first, int colStep, int rowStep, int i0, int i1, int j0, int j1, float x, float y, float alpha)
    {
        x -= 0.5f; y -= 0.5f;
        int bx = (int)MathF.Floor(x), by = (int)MathF.Floor(y);
        float fx = x - bx, fy = y - by;
        float w00 = (1 - fx) * (1 - fy) * alpha / 255f, w10 = fx * (1 - fy) * alpha / 255f;
        float w01 = (1 - fx) * fy * alpha / 255f, w11 = fx * fy * alpha / 255f;
        for (int j = j0; j <= j1; j++)
        {
            int r0 = Math.Clamp(by + j, 0, Height - 1) * Width, r1 = Math.Clamp(by + j + 1, 0, Height - 1) * Width;
            int row = first + j * rowStep;
            for (int i = i0; i <= i1; i++)
            {
                int c0 = Math.Clamp(bx + i, 0, Width - 1), c1 = Math.Clamp(bx + i + 1, 0, Width - 1);
                float a = w00 * _a[r0 + c0] + w10 * _a[r0 + c1] + w01 * _a[r1 + c0] + w11 * _a[r1 + c1];
                if (a > 0f) keep[row + i * colStep] *= 1f - a;
            }
        }
    }

    /// <summary>
    /// As <see cref="Multiply"/> with the texels half a texel apart: keep texel (i, j) reads
    /// (x + i/2, y + j/2), so the weights repeat every other texel and each of the four interleaved
    /// grids is one <see cref="Multiply"/>.
    /// </summary>
    public void MultiplyHalfSteps(float[] keep, int stride, int i0, int i1, int j0, int j1, float x, float y, float alpha)
    {
        for (int pj = 0; pj < 2; pj++)
            for (int pi = 0; pi < 2; pi++)
            {
                // Grid texels i = 2·i' + pi, from the first at or after i0 to the last at or before i1.
                int a0 = (i0 - pi + 1) >> 1, a1 = (i1 - pi) >> 1, b0 = (j0 - pj + 1) >> 1, b1 = (j1 - pj) >> 1;
                if (a1 < a0 || b1 < b0 || i1 < pi || j1 < pj) continue;
                Multiply(keep, pj * stride + pi, 2, 2 * stride, a0, a1, b0, b1, x + pi * 0.5f, y + pj * 0.5f, alpha);
            }
    }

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
