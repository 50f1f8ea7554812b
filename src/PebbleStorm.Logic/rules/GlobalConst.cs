using System.Numerics;

namespace PebbleStorm.Logic.Rules;

/// <summary>The game's fixed numbers, and where the next-piece preview and the chooser samples sit for each shape.</summary>
public static class GlobalConst
{
    public const int MAX_BRICK_STRUCT_LENGTH = 4;
    public const int BRICK_SIZE = 40;
    public const float SPACING_X = 60.0f;
    public const float SPACING_Y = 60.0f;
    public const int COUNTER_TIMES = 3;
    public const int MATRIX_COL = 10;
    public const int MATRIX_ROW = 17;
    public const float PREVIEW_ROOT_SCALE = 0.5f;
    public const float SELECT_PREVIEW_ROOT_SCALE = 0.9f;
    public const int GREEN_ADD_TIME = 2;

    /// <summary>Reference screen size in pixels.</summary>
    public static readonly Vector2 TrackStandardSize = new(720, 1280);

    /// <summary>Local position of the next-piece preview's node, so that each shape sits centred in its frame.</summary>
    public static Vector3 GetPreviewPosition(BrickStruct.Type type) => type switch
    {
        BrickStruct.Type.Type1 => new Vector3(228.2f, 554.4f, 0),
        BrickStruct.Type.Type2 => new Vector3(228.2f, 554.4f, 0),
        BrickStruct.Type.Type3 => new Vector3(244f, 573f, 0),
        BrickStruct.Type.Type4 => new Vector3(227f, 554.2f, 0),
        BrickStruct.Type.Type5 => new Vector3(246.4f, 534.7f, 0),
        BrickStruct.Type.Type6 => new Vector3(246.4f, 534.7f, 0),
        BrickStruct.Type.Type7 => new Vector3(210f, 564f, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Local position of a sample piece's root node in the brick chooser.</summary>
    public static Vector3 GetSetCurrentPosition(BrickStruct.Type type) => type switch
    {
        BrickStruct.Type.Type1 => new Vector3(-72f, -22f, 0),
        BrickStruct.Type.Type2 => new Vector3(-72f, -22f, 0),
        BrickStruct.Type.Type3 => new Vector3(-42f, 32f, 0),
        BrickStruct.Type.Type4 => new Vector3(-69f, -15f, 0),
        BrickStruct.Type.Type5 => new Vector3(-36.3f, -45.8f, 0),
        BrickStruct.Type.Type6 => new Vector3(-36.3f, -45.8f, 0),
        BrickStruct.Type.Type7 => new Vector3(-93f, 8.2f, 0),
        _ => Vector3.Zero,
    };
}
