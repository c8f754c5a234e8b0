using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

/// <summary>A data asset referring to templates and to another asset.</summary>
public sealed class TestSpawnList : DataAsset
{
    public List<EntityTemplate> objects = new();

    public TestCosts? costs;

    public TestSpawnList? next;
}
