/*
 * Data asset for limit checks: startCost accepts -1 but the tests expect -5 refused.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

public sealed class TestCosts : DataAsset
{
    [Min(-1)]
    public int startCost;

    public int costRate;

    [Min(-1, Meaning = "marks it as fully bought")]
    public int maxedCost;
}
