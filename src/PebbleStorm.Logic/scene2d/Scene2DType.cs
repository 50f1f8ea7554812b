namespace PebbleStorm.Logic.Scene2d;

/// <summary>How a <see cref="Scene2DCombiner"/> cuts its view.</summary>
public enum Scene2DType
{
    /// <summary>The view is one cell.</summary>
    Simple = 0,
    /// <summary>The view is cut into cells.</summary>
    Slice = 1,
}
