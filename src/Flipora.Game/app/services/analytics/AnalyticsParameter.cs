namespace Flipora.Game.Services;

/// <summary>One named parameter of an analytics event, holding either a string or a number.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        StringValue = value ?? "";
    }

    public AnalyticsParameter(string name, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        DoubleValue = value;
        IsNumber = true;
    }

    public string Name { get; }

    /// <summary>The text value; null when the parameter is a number.</summary>
    public string? StringValue { get; }

    public double DoubleValue { get; }

    public bool IsNumber { get; }

    public override string ToString() => IsNumber ? $"{Name}={DoubleValue}" : $"{Name}={StringValue}";
}
