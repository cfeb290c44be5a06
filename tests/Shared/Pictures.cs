namespace Tarvelock.Testing;

/// <summary>Measures on screenshots (RGB bytes), to tell a drawn frame from a blank one.</summary>
public static class Pictures
{
    /// <summary>The variance of all colour bytes: near 0 for a screen of one colour.</summary>
    public static double Variance(byte[] rgb)
    {
        double sum = 0, sumSq = 0;
        foreach (var b in rgb) { sum += b; sumSq += (double)b * b; }
        double mean = sum / rgb.Length;
        return sumSq / rgb.Length - mean * mean;
    }

    /// <summary>The standard deviation of the picture's grey levels: near 0 for a blank screen.</summary>
    public static double GreySpread(byte[] rgb)
    {
        double sum = 0, sumSq = 0;
        int n = rgb.Length / 3;
        for (int i = 0; i < rgb.Length; i += 3)
        {
            double g = (rgb[i] + rgb[i + 1] + rgb[i + 2]) / 3.0;
            sum += g;
            sumSq += g * g;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }
}
