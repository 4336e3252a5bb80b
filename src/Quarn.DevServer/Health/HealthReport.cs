namespace QuarnDevServer.Health;

/// <summary>Every health chart for one date range and platform, with the cohort table; days are UTC.</summary>
internal sealed class HealthReport
{
    public string from = "";
    public string to = "";
    // empty: every platform
    public string platform = "";
    public string[] platforms = [];
    public HealthFigure[] figures = [];
    public HealthChart[] charts = [];
    public HealthCohort[] retention = [];
}

/// <summary>One number of the whole range.</summary>
internal sealed class HealthFigure
{
    public string id = "";
    public string title = "";
    public double value;
}

/// <summary>One chart: its labels (days, steps or values) and one or more series of numbers, a null where there is none yet.</summary>
internal sealed class HealthChart
{
    public string id = "";
    public string title = "";
    // "line" or "bar"
    public string kind = "";
    public string unit = "";
    public string[] labels = [];
    public HealthSeries[] series = [];
}

internal sealed class HealthSeries
{
    public string name = "";
    public double?[] values = [];
}

/// <summary>The players whose first day was <see cref="cohort"/>, and how many came back on day 1, 7 and 30 (null: that day has not come).</summary>
internal sealed class HealthCohort
{
    public string cohort = "";
    public long players;
    public long? day1;
    public long? day7;
    public long? day30;
}

/// <summary>The events and parameters the explorer can pick from.</summary>
internal sealed class HealthEventList
{
    public HealthEventName[] events = [];
}

internal sealed class HealthEventName
{
    public string source = "";
    public string name = "";
    public string[] @params = [];
}
