using Grinder.Engine.Core;
using Grinder.Engine.UI;

namespace Grinder.Game.UI;

/// <summary>A bar whose image fills with <see cref="CurrentValue"/> / <see cref="maxValue"/>.</summary>
public abstract class ProgressBarManager : Behaviour
{
    [Min(0.0001)]
    public float maxValue = 1f;

    public Image? mask;

    protected float CurrentValue;

    protected bool IsActive;

    /// <summary>Hands the ratio to the image as it is; the image draws at most its full width.</summary>
    protected void ShowProgress()
    {
        if (mask != null) mask.fillAmount = CurrentValue / maxValue;
    }
}
