using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Engine.UI;
using Grinder.Game.Audio;
using Grinder.Game.Persistence;

namespace Grinder.Game.UI;

/// <summary>
/// A skin tile in the shop answering a press: it punches its scale and clicks, and a tile whose skin the player does
/// not have shows its authored note for a moment.
/// </summary>
public sealed class ShopTile : Behaviour
{
    [Authored] private Button? button;
    [Authored] private int skinId;
    [Authored] private Text? note;
    [Authored] private string lockedText = "";
    [Authored] private float noteTime = 1.2f;
    [Authored] private Vector3 punch = new(0.12f, 0.12f, 0f);
    [Authored] private float punchTime = 0.3f;

    private Action? _onPressed;

    /// <summary>Presses answered so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Whether this tile's skin is the player's.</summary>
    public bool IsOwned => skinId == PlayerSkinStore.GetCurrentPlayerSkinId();

    protected override void Awake()
    {
        _onPressed = Press;
        if (note == null) return;
        note.text = "";
        note.color = note.color with { A = 0f };
    }

    protected override void OnEnable()
    {
        if (button == null) Log.Error($"Shop tile {Entity.Name} has no button to answer");
        else button.onClick.AddListener(_onPressed!);
    }

    protected override void OnDisable() => button?.onClick.RemoveListener(_onPressed!);

    /// <summary>Punches the tile, clicks, and says so on a tile the player cannot have.</summary>
    public void Press()
    {
        Presses++;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.TweenPunchScale(punch, punchTime, 6, 0.5f);
        AudioManager.Instance?.Play(GameSoundNames.Click);
        if (IsOwned || note == null) return;
        Tweens.Kill(note.Entity);
        note.text = lockedText;
        note.color = note.color with { A = 1f };
        note.TweenFade(0f, 0.3f).SetDelay(noteTime);
    }
}
