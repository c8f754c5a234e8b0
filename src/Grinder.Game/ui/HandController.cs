using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.UI;
using Grinder.Game.Utilities;

namespace Grinder.Game.UI;

/// <summary>An on-screen hand that trails the pointer and shows a pressing hand for a moment at each press. No shipped scene uses it.</summary>
public sealed class HandController : Behaviour
{
    public Entity? hand;

    public Entity? holdHand;

    [Min(0)]
    public float holdDelay = 0.2f;

    [Min(0)]
    public float lerpSpeed = 1f;

    private bool _isHold;
    private Action? _release;

    public bool IsHold => _isHold;

    protected override void Awake() => _release = Release;

    protected override void Update()
    {
        // Overlay elements live in the canvas's logical pixels.
        var pointer = ReferenceSpace.FromScreen(Input.MousePosition);
        var position = Transform.Position;
        var f = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        Transform.Position = position + (new Vector3(pointer, 0f) - position) * f;

        var pressed = Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);
        if (!pressed || _isHold) return;
        _isHold = true;
        hand?.SetActive(false);
        holdHand?.SetActive(true);
        SimpleTimer.Run(holdDelay, _release);
    }

    private void Release()
    {
        _isHold = false;
        if (Entity.IsDestroyed) return;
        hand?.SetActive(true);
        holdHand?.SetActive(false);
    }
}
