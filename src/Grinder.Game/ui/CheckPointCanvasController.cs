using System.Globalization;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.Slicing;

namespace Grinder.Game.UI;

/// <summary>
/// The checkpoint panel of a single-object level: shows the saved checkpoint distance and the distance travelled,
/// rides on the object at the checkpoint's place and goes away at the conveyor end.
/// </summary>
public sealed class CheckPointCanvasController : Behaviour
{
    public Text? distanceText;

    public Text? checkPointDistanceText;

    private DissolveObject? _dissolveObject;
    private float _shownMeter = float.NaN;

    protected override void Start()
    {
        _dissolveObject = Entity.FindFirstOfType<DissolveObject>();
        Transform.SetParent(null, true);
        var distance = SaveManager.Instance!.GetFloat(GlobalConsts.CheckPointMeter, 0f, SaveSystemType.Preferences);
        if (checkPointDistanceText != null) checkPointDistanceText.text = FormatMeter(distance);
        Transform.Position += new Vector3(0f, 0f, distance);
        if (_dissolveObject != null) Transform.SetParent(_dissolveObject.Transform, true);
    }

    protected override void Update()
    {
        if (_dissolveObject == null || distanceText == null) return;
        var meter = _dissolveObject.CurrentMeter;
        // The text is made again only when the shown value changes.
        if (meter == _shownMeter) return;
        _shownMeter = meter;
        distanceText.text = FormatMeter(meter);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.CompareTag(DissolveObjectColliderManager.ConveyorEndTag)) Destroy(Entity);
    }

    /// <summary>Two decimals in the player's culture, then "m".</summary>
    public static string FormatMeter(float meter) => meter.ToString("0.00", CultureInfo.CurrentCulture) + "m";
}
