namespace Boltwork.Content.Audio;

/// <summary>Decibels relative to full scale and back.</summary>
public static class Level
{
    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>dBFS of an amplitude; −200 for silence rather than −∞, so it prints and compares.</summary>
    public static double ToDb(double amplitude) => amplitude <= 1e-10 ? -200 : 20 * Math.Log10(amplitude);
}
