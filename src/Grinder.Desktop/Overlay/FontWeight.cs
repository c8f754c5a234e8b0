/*
 * Selects which of two faces text is measured and drawn in.
 */
namespace Grinder.Desktop.Overlay;

public enum FontWeight
{
    Regular,
    Bold,
}
