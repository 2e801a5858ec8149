namespace Quorvane.Common;

/// <summary>Calendar-day differences and stored seconds as dates. Never converts between date kinds.</summary>
public static class TimeUtil
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Calendar date of dta minus calendar date of dtb, in whole days; times of day are dropped first.</summary>
    public static int DiffDays(DateTime dta, DateTime dtb) => (dta.Date - dtb.Date).Days;

    /// <summary>1970-01-01 00:00:00 (unspecified kind) plus sec seconds: the UTC wall time of a stored time.</summary>
    public static DateTime SecToDateTime(int sec) => Epoch.AddSeconds((long)sec);
}
