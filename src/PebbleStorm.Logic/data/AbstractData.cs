namespace PebbleStorm.Logic.Data;

/// <summary>A saved record. Public fields and properties are what its file holds.</summary>
public abstract class AbstractData
{
    /// <summary>True on a record just made; false once it has been read from its file.</summary>
    public bool isNewData = true;

    /// <summary>Gives a record that had no file its first-run values.</summary>
    public virtual void Init() { }
}
