namespace PebbleStorm.Logic.Data;

/// <summary>What became of reading one record file.</summary>
public enum RecordLoadResult
{
    /// <summary>The file was read into a record.</summary>
    Loaded,
    /// <summary>No file, or an empty one: the record starts fresh.</summary>
    Missing,
    /// <summary>The file could not be read; it was renamed aside and the record starts fresh.</summary>
    SetAside,
    /// <summary>The file could not be read nor renamed: it must not be written over.</summary>
    Unreadable,
}
