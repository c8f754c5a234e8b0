using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Plays the sanding levels as a careful player would, only by pressing the pointer: in the menu it buys the
/// cheapest upgrade it can afford, as long as one is affordable (at most <see cref="MaxPurchasesPerVisit"/> a visit), then presses play; in a level it holds the
/// conveyor button and lets go while the grinder cools (<see cref="ConveyorHand"/>), and lets go of it to drag
/// nails out (<see cref="NailSwiper"/>); it presses next on the
/// level complete screen and try again on the game over screen. It waits a moment after every change of
/// state or scene, as a person reacts, and never presses what the pointer would not reach.
/// </summary>
public sealed class SandingAutoplayer : IAutoplayer
{
    /// <summary>Seconds between seeing a new screen and the first press on it.</summary>
    public const float ReactionSeconds = 0.5f;

    /// <summary>Seconds between two taps in the menu.</summary>
    public const float TapPauseSeconds = 0.25f;

    /// <summary>Seconds before a button is pressed again when its first press changed nothing.</summary>
    public const float RetrySeconds = 3f;

    /// <summary>Purchase taps in a row that change no upgrade level before the bot stops shopping on this visit.</summary>
    public const int MaxFailedPurchases = 3;

    /// <summary>Upgrades bought on one visit to the menu at most, so a large balance never keeps the bot from playing.</summary>
    public const int MaxPurchasesPerVisit = 8;

    private readonly BotPointer _pointer;
    private readonly TapGesture _tap = new();
    private readonly ConveyorHand _conveyor;
    private readonly NailSwiper _nails = new();
    private GameStates _state;
    private string _scene = "";
    private bool _seenAny;
    private float _readyAt;
    private float _retryAt;
    private int _failedPurchases;
    private int _purchases;
    private UpgradeLevels? _levelsBeforePurchase;

    public SandingAutoplayer(BotPointer pointer, ConveyorHand? conveyor = null)
    {
        _pointer = pointer;
        _conveyor = conveyor ?? new ConveyorHand();
    }

    public BotPointer Pointer => _pointer;

    public ConveyorHand Conveyor => _conveyor;

    public NailSwiper Nails => _nails;

    public void BeforeFrame()
    {
        _pointer.FrameRead();
        if (_tap.IsRunning)
        {
            _tap.Advance(_pointer);
            return;
        }
        if (GameView.State is not { } state)
        {
            _conveyor.LetGo(_pointer);
            return;
        }

        var now = Time.UnscaledTime;
        var scene = GameView.SceneName;
        if (!_seenAny || state != _state || scene != _scene)
        {
            _seenAny = true;
            _state = state;
            _scene = scene;
            _readyAt = now + ReactionSeconds;
            _retryAt = 0f;
            _failedPurchases = 0;
            _purchases = 0;
            _levelsBeforePurchase = null;
        }
        if (_state != GameStates.GAME) _conveyor.LetGo(_pointer);
        if (now < _readyAt || !GameView.IsInLevel) return;

        switch (_state)
        {
            case GameStates.MENU:
                if (GameView.MenuShown) Shop(now);
                break;
            case GameStates.GAME:
                if (!_nails.Play(_pointer, _conveyor)) _conveyor.Play(_pointer);
                break;
            case GameStates.LEVELCOMPLETE:
                TapWhenReady(GameView.ButtonOf(HostButton.Next), now);
                break;
            case GameStates.GAMEOVER:
                TapWhenReady(GameView.ButtonOf(HostButton.TryAgain), now);
                break;
        }
    }

    private void Shop(float now)
    {
        if (_levelsBeforePurchase is { } before)
        {
            _levelsBeforePurchase = null;
            var bought = GameView.Upgrades != before;
            _failedPurchases = bought ? 0 : _failedPurchases + 1;
            if (bought) _purchases++;
        }
        var shopping = _failedPurchases < MaxFailedPurchases && _purchases < MaxPurchasesPerVisit;
        var upgrade = shopping ? UpgradeShop.PickCheapest(GameView.Balance) : null;
        if (upgrade != null && ScreenPoints.TryWidget(upgrade, out var at))
        {
            _levelsBeforePurchase = GameView.Upgrades;
            Tap(at, now + TapPauseSeconds);
            return;
        }
        TapWhenReady(GameView.ButtonOf(HostButton.Play), now);
    }

    private void TapWhenReady(Selectable? button, float now)
    {
        if (now < _retryAt || !ScreenPoints.TryWidget(button, out var at)) return;
        Tap(at, now + TapPauseSeconds);
        _retryAt = now + RetrySeconds;
    }

    private void Tap(System.Numerics.Vector2 at, float nextReady)
    {
        _tap.Begin(at);
        _tap.Advance(_pointer);
        _readyAt = nextReady;
    }
}
