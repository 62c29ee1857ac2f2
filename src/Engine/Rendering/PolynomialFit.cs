namespace Zonefall.Engine.Rendering;

/// <summary>Least-squares polynomial of a function sampled evenly over 0 to 1, for shaders that evaluate a curve cheaper than they look it up.</summary>
/// <remarks>The polynomial is in u = 2x - 1, where its coefficients stay small and the normal equations well conditioned.</remarks>
public static class PolynomialFit
{
    public const int Degree = 7, Terms = Degree + 1;

    /// <summary>
    /// Fits samples[i] = f(i / (n - 1)); coefficients (lowest power first) get the fit and maxError its largest distance
    /// from a sample. False, with coefficients zero, for fewer samples than terms or a sample that is not finite.
    /// </summary>
    public static bool TryFit(ReadOnlySpan<float> samples, Span<float> coefficients, out float maxError)
    {
        maxError = float.PositiveInfinity;
        coefficients[..Terms].Clear();
        int n = samples.Length;
        if (n < Terms) return false;
        Span<double> a = stackalloc double[Terms * Terms];
        Span<double> b = stackalloc double[Terms];
        Span<double> powers = stackalloc double[Terms * 2 - 1];
        a.Clear();
        b.Clear();
        for (int i = 0; i < n; i++)
        {
            float y = samples[i];
            if (!float.IsFinite(y)) return false;
            double u = 2.0 * i / (n - 1) - 1.0, p = 1;
            for (int k = 0; k < powers.Length; k++, p *= u) powers[k] = p;
            for (int r = 0; r < Terms; r++)
            {
                b[r] += powers[r] * y;
                for (int c = 0; c < Terms; c++) a[r * Terms + c] += powers[r + c];
            }
        }
        if (!Solve(a, b)) return false;
        for (int k = 0; k < Terms; k++) coefficients[k] = (float)b[k];
        maxError = 0;
        for (int i = 0; i < n; i++)
        {
            float u = 2f * i / (n - 1) - 1f;
            maxError = MathF.Max(maxError, MathF.Abs(Evaluate(coefficients, u) - samples[i]));
        }
        return true;
    }

    /// <summary>The polynomial at u (Horner's rule, as the shader does it).</summary>
    public static float Evaluate(ReadOnlySpan<float> coefficients, float u)
    {
        float v = coefficients[Terms - 1];
        for (int k = Terms - 2; k >= 0; k--) v = v * u + coefficients[k];
        return v;
    }

    // Gaussian elimination with partial pivoting; the answer replaces b
    private static bool Solve(Span<double> a, Span<double> b)
    {
        for (int col = 0; col < Terms; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < Terms; r++)
                if (Math.Abs(a[r * Terms + col]) > Math.Abs(a[pivot * Terms + col])) pivot = r;
            if (Math.Abs(a[pivot * Terms + col]) < 1e-12) return false;
            if (pivot != col)
            {
                for (int c = 0; c < Terms; c++) (a[col * Terms + c], a[pivot * Terms + c]) = (a[pivot * Terms + c], a[col * Terms + c]);
                (b[col], b[pivot]) = (b[pivot], b[col]);
            }
            for (int r = col + 1; r < Terms; r++)
            {
                double k = a[r * Terms + col] / a[col * Terms + col];
                for (int c = col; c < Terms; c++) a[r * Terms + c] -= k * a[col * Terms + c];
                b[r] -= k * b[col];
            }
        }
        for (int r = Terms - 1; r >= 0; r--)
        {
            double s = b[r];
            for (int c = r + 1; c < Terms; c++) s -= a[r * Terms + c] * b[c];
            b[r] = s / a[r * Terms + r];
        }
        return true;
    }
}
