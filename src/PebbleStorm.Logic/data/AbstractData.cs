namespace PebbleStorm.Logic.Data;

/// <summary>A saved record. Public fields and properties are what its file holds.</summary>
public abstract class AbstractData
{
    /// <summary>True on a record just made; false once it has been read from its file.</summary>
    public bool isNewData = true;

    /// <summary>Gives a record that had no file its first-run values.</summary>
    public virtual void Init() { }

    /// <summary>
    /// Brings the values of a record read from its file back into the ranges the game can work with (a
    /// hand-edited or damaged file may hold any number), reporting each value changed as "member: old -> new".
    /// </summary>
    public virtual void KeepInRange(RecordLimits limits, Action<string> changed) { }

    /// <summary><paramref name="value"/> clamped to [<paramref name="min"/>, <paramref name="max"/>], reporting a change.</summary>
    protected static int Clamp(string member, int value, int min, int max, Action<string> changed)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value) changed(FormattableString.Invariant($"{member}: {value} -> {kept}"));
        return kept;
    }

    /// <inheritdoc cref="Clamp(string, int, int, int, Action{string})"/>
    protected static double Clamp(string member, double value, double min, double max, Action<string> changed)
    {
        double kept = Math.Clamp(value, min, max);
        if (kept != value) changed(FormattableString.Invariant($"{member}: {value} -> {kept}"));
        return kept;
    }
}
