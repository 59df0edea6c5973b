namespace CapsuleCats.TestHost;

/// <summary>
/// Time zones with daylight-saving changes for tests, taken from the machine's zone data and built from their
/// rules when the machine has none, so the tests run the same on a machine without tzdata.
/// </summary>
public static class TestZones
{
    static readonly Lazy<TimeZoneInfo> s_berlin = new(() => FindOr("Europe/Berlin", CentralEuropeanRules));

    /// <summary>Central European time: UTC+1, UTC+2 from the last Sunday of March (02:00 becomes 03:00) to the last
    /// Sunday of October (03:00 becomes 02:00 again).</summary>
    public static TimeZoneInfo Berlin => s_berlin.Value;

    /// <summary>Whether <see cref="Berlin"/> comes from the machine's zone data (else from the rules below).</summary>
    public static bool BerlinFromSystem => s_berlin.Value.Id == "Europe/Berlin";

    static TimeZoneInfo FindOr(string id, Func<TimeZoneInfo> build)
    {
        try { return TimeZoneInfo.FindSystemTimeZoneById(id); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException) { return build(); }
    }

    /// <summary>Berlin's rules since 1996, built in: what <see cref="Berlin"/> is on a machine without zone data.</summary>
    public static TimeZoneInfo CentralEuropeanRules()
    {
        var spring = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var autumn = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(1996, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1), spring, autumn);
        return TimeZoneInfo.CreateCustomTimeZone("CET-rules", TimeSpan.FromHours(1), "Central European (built-in rules)",
            "CET", "CEST", [rule]);
    }
}
