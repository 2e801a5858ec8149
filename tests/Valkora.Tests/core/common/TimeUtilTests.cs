/*
 * Checks TimeUtil's day difference and its conversion of seconds to a date against times written
 * as text, which Parse reads the same way under every machine culture.
 */
using System.Globalization;
using Quorvane.Common;

namespace Valkora.Tests.Core;

public sealed class TimeUtilTests
{
    [Theory]
    [InlineData("2024-03-02 00:00:01", "2024-03-01 23:59:59", 1)]
    [InlineData("2024-03-01 00:00:00", "2024-03-02 12:00:00", -1)]
    [InlineData("2024-03-01 00:01:00", "2024-03-01 23:59:00", 0)]
    [InlineData("2024-03-01 23:59:00", "2024-02-28 00:01:00", 2)] // leap year
    [InlineData("2025-01-01 00:00:00", "2024-12-31 23:59:59", 1)]
    public void DiffDays_counts_calendar_dates_ignoring_times(string a, string b, int expected)
    {
        // The result is the first date minus the second with the clock dropped: two seconds across
        // midnight give 1.
        Assert.Equal(expected, TimeUtil.DiffDays(Parse(a), Parse(b)));
    }

    [Theory]
    [InlineData(0, "1970-01-01 00:00:00")]
    [InlineData(3600, "1970-01-01 01:00:00")]
    [InlineData(86400 + 61, "1970-01-02 00:01:01")]
    [InlineData(int.MaxValue, "2038-01-19 03:14:07")]
    public void SecToDateTime_adds_seconds_to_1970(int sec, string expected)
    {
        DateTime result = TimeUtil.SecToDateTime(sec);
        Assert.Equal(Parse(expected), result);
        // DateTime equality ignores Kind, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Unspecified, result.Kind);
    }

    private static DateTime Parse(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
