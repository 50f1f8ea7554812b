using System.Numerics;

namespace PebbleStorm.Logic.Rules;

/// <summary>A brick at rest on the board: its identity (stable while it stays on the board), its type and its cell.</summary>
public readonly record struct PlacedBrick(int Id, BrickObject.Type Type, Vector2 Cell);
