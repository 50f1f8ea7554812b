using System.Numerics;

namespace PebbleStorm.Logic.Rules;

/// <summary>A placed brick that a board operation moved from one cell to another.</summary>
public readonly record struct BrickMove(int Id, Vector2 From, Vector2 To);
