namespace Grinder.Desktop.Input;

/// <summary>Counts left-button presses as the system delivers them, between the window's frames.</summary>
public interface IPressCounter
{
    /// <summary>Presses since the last call.</summary>
    int TakePresses();
}
