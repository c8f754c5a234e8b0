using System.Numerics;

namespace Grinder.Bench;

/// <summary>One box the bare window program draws: a unit cube under <see cref="World"/> (row-vector order), in <see cref="Color"/>.</summary>
public readonly record struct BareSceneBox(Matrix4x4 World, Raylib_cs.Color Color);
