using System.Globalization;

namespace Match3.Device;

/// <summary>
/// Which statistics from the report server make sense to show: the server is reached with a token
/// that every copy of the game carries, so whoever answers in its place may send anything.
/// </summary>
public static class StatisticsCheck
{
    /// <summary>The ad accounting's cap of counted videos a day.</summary>
    public const int DailyVideoCap = 100;

    /// <summary>A month of days at the daily cap.</summary>
    public const int MonthlyVideoCap = DailyVideoCap * 31;

    /// <summary>More than any month of videos earns; beyond it a float no longer shows the cents either.</summary>
    public const float MaxMonthTotal = 1e9f;

    /// <summary>The longest device id or phone type kept: the report server stores no longer value.</summary>
    public const int MaxTextLength = 256;

    /// <summary>Null when every figure makes sense; else the first that does not, in a few words for the log.</summary>
    public static string? Problem(ResultData result)
    {
        if (!IsCount(result.todayVideo, DailyVideoCap))
            return $"todayVideo {Text(result.todayVideo)} is not a whole count from 0 to {DailyVideoCap}";
        if (!IsCount(result.monthVideo, MonthlyVideoCap))
            return $"monthVideo {Text(result.monthVideo)} is not a whole count from 0 to {MonthlyVideoCap}";
        if (!float.IsFinite(result.monthTotal) || result.monthTotal < 0f || result.monthTotal > MaxMonthTotal)
            return $"monthTotal {Text(result.monthTotal)} is not a total from 0 to {Text(MaxMonthTotal)}";
        if ((result.phoneType?.Length ?? 0) > MaxTextLength)
            return $"phoneType has {result.phoneType!.Length} characters, more than {MaxTextLength}";
        if ((result.deviceId?.Length ?? 0) > MaxTextLength)
            return $"deviceId has {result.deviceId!.Length} characters, more than {MaxTextLength}";
        return null;
    }

    private static bool IsCount(float value, int cap) => float.IsFinite(value) && value >= 0f && value <= cap && MathF.Floor(value) == value;

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
