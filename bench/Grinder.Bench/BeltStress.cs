namespace Grinder.Bench;

/// <summary>1,000 objects riding the belt into a running grinder.</summary>
public static class BeltStress
{
    public static double MeanFrameMs(string data) => double.NaN;
}
