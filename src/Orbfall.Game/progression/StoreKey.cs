using Orbfall.Platform;

namespace Orbfall.Progression;

/// <summary>An integer key of the persistent store and what its readers get while it is missing.</summary>
public sealed class IntKey
{
    readonly int _default;
    readonly IntKey? _defaultFrom;

    public IntKey(string name, int defaultValue)
    {
        this.name = name;
        _default = defaultValue;
    }

    /// <summary>A key whose missing value is the value of another key (a setting's remote default).</summary>
    public IntKey(string name, IntKey defaultFrom)
    {
        this.name = name;
        _defaultFrom = defaultFrom;
    }

    public string name { get; }
    public int defaultValue => _defaultFrom?.Get() ?? _default;

    public int Get() => Prefs.GetInt(name, defaultValue);

    /// <summary>For the few readers that treat a missing key differently; the key's note says which.</summary>
    public int Get(int whenMissing) => Prefs.GetInt(name, whenMissing);

    public void Set(int value) => Prefs.SetInt(name, value);
    public bool exists => Prefs.HasKey(name);

    public void SetDefaultIfMissing()
    {
        if (!exists) Set(defaultValue);
    }

    public override string ToString() => name;
}

/// <summary>A float key of the persistent store and what its readers get while it is missing.</summary>
public sealed class FloatKey(string name, float defaultValue)
{
    public string name { get; } = name;
    public float defaultValue { get; } = defaultValue;

    public float Get() => Prefs.GetFloat(name, defaultValue);

    /// <summary>For the few readers that treat a missing key differently; the key's note says which.</summary>
    public float Get(float whenMissing) => Prefs.GetFloat(name, whenMissing);
    public void Set(float value) => Prefs.SetFloat(name, value);
    public bool exists => Prefs.HasKey(name);

    public void SetDefaultIfMissing()
    {
        if (!exists) Set(defaultValue);
    }

    public override string ToString() => name;
}

/// <summary>A text key of the persistent store and what its readers get while it is missing.</summary>
public sealed class StringKey(string name, string defaultValue)
{
    public string name { get; } = name;
    public string defaultValue { get; } = defaultValue;

    public string Get() => Prefs.GetString(name, defaultValue);
    public void Set(string value) => Prefs.SetString(name, value);

    /// <summary>Stores the decimal text of <paramref name="value"/>, without making a string for it.</summary>
    public void Set(long value) => Prefs.SetDecimalString(name, value);

    public bool exists => Prefs.HasKey(name);

    public override string ToString() => name;
}
