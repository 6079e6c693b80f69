namespace SkyCab.Engine;

/// <summary>An unordered pair of physics ids as one number, smaller id first.</summary>
internal static class PairKey
{
    public static long Of(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
