namespace Grinder.Engine.Rendering;

/// <summary>Identity of a generated texture, for caches.</summary>
public readonly record struct TextureKey(TextureKind Kind, Color ColorA, Color ColorB, float Scale, int Seed, int Resolution);
