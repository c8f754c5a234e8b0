using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;

namespace Grinder.Game.UI;

/// <summary>
/// The base of the four screens: a canvas whose entity is shown and hidden, a panel group, and the easing
/// of opening animations. Every close first makes the screen inert and ends with <see cref="OnCloseDone"/>.
/// </summary>
public abstract class CanvasManager : Behaviour
{
    protected Ease defaultEase = Ease.OutBack;

    public Canvas? canvas;

    public PanelGroup? canvasGroup;

    private int _closeGeneration;

    /// <summary>Shows the screen at once.</summary>
    public virtual void OpenUI()
    {
        // A reopened screen cancels a close still on its way.
        _closeGeneration++;
        canvas!.Entity.SetActive(true);
        CanvasGroupHelper.Toggle(canvasGroup!, true);
    }

    /// <summary>Hides the screen at once.</summary>
    public virtual void CloseUI()
    {
        CanvasGroupHelper.SetInactive(canvasGroup!);
        OnCloseDone();
    }

    /// <summary>A completion action for a close animation that only hides the screen if it was not reopened meanwhile.</summary>
    protected Action CloseDoneAction()
    {
        var generation = ++_closeGeneration;
        return () =>
        {
            if (generation == _closeGeneration) OnCloseDone();
        };
    }

    /// <summary>Hides the screen at once, cutting short a close still on its way.</summary>
    public virtual void HideAtOnce()
    {
        _closeGeneration++;
        OnCloseDone();
    }

    /// <summary>Finishes hiding: transparent and inert, then the canvas's entity deactivated.</summary>
    protected void OnCloseDone()
    {
        CanvasGroupHelper.Toggle(canvasGroup!, false);
        canvas!.Entity.SetActive(false);
    }
}
