namespace Moonshell.Api;

/// <summary>
/// What <see cref="zimage.setradarmap"/> reaches on a node: the radar-chart image (the UI widgets'
/// <c>RadarMap</c>) takes its spoke values through this. A node without such a component ignores the call.
/// </summary>
public interface IRadarChartValues
{
    /// <summary>Replaces the spoke values and redraws (named as the chart names it).</summary>
    void SetPropsVlaue(float[]? _props);
}
