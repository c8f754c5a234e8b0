/*
 * Enum that scene JSON sets by member name, as with "Fast".
 */
namespace Grinder.Engine.Tests.Content;

public enum TestMode
{
    Slow,
    Fast,
}
