/*
 * Assembles the least the runner tests need to run without loading a scene: manager, screens,
 * joystick, floor and runners. The constructor builds the fixed parts and wires them together,
 * Create returns that alone, and WithRunner adds a runner, registers it with the manager and runs
 * the first frame. BuildRunner is shared by AddRunner, which places a live entity, and by spawner
 * tests, which wrap it in templates. Disposing the rig disposes the kit it owns.
 */
using System.Numerics;
using System.Reflection;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Runner;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Runner;

/// <summary>
/// A runner built in code: a game manager (its first frame held back, so no level loads), an in-game screen
/// holding a joystick driven by scripted keys, a long floor and, on request, a runner standing at the origin.
/// One frame is one physics step of 0.02 s.
/// </summary>
public sealed class RunnerRig : IDisposable
{
    public const float Step = 0.02f;

    private RunnerRig()
    {
        Kit = new GameTestKit(Step);
        Keys = new ScriptedInputSource();
        Kit.Runtime.RequireSystem<InputSystem>().Source = Keys;

        Manager = Kit.Add<GameManager>("GameManager");
        Manager.Enabled = false;

        var screens = Entity.Create("UI");
        // Deactivated before the screen components are added; they serve as references for the
        // manager, and a test that needs a working JoyStickCanvas adds one elsewhere.
        screens.SetActive(false);
        var ui = screens.AddComponent<UIManager>();
        ui.GAME = screens.AddComponent<GamePlayCanvasManager>();
        ui.GAME.joyStickCanvas = screens.AddComponent<JoyStickCanvas>();
        Manager.uiManager = ui;

        // A separate entity outside the deactivated UI, so that the joystick below it can be
        // active in the hierarchy.
        var canvas = Entity.Create("Canvas").AddComponent<Canvas>();
        var game = ui.GAME;
        game.canvas = canvas;
        game.canvasGroup = canvas.Entity.AddComponent<PanelGroup>();
        var strip = Entity.Create("LevelArea", canvas.Transform);
        // These two fields are not public, so they are set by reflection; renaming them in the
        // game class breaks the rig at run time, not at compile time.
        SetPrivate(game, "levelArea", strip.AddComponent<RectTransform>());
        SetPrivate(game, "levelText", strip.AddComponent<Text>());
        var stick = Entity.Create("JoyStick", canvas.Transform);
        stick.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(360f, 360f));
        stick.AddComponent<Image>();
        JoyStick = stick.AddComponent<Joystick>();
        ui.GAME.joyStickCanvas.joyStick = JoyStick;

        var ground = Entity.Create("Ground");
        // Half the height of 1 below zero puts the floor's top at Y = 0. It reaches from Z = -10
        // to 190 and 20 units to either side.
        ground.Transform.Position = new Vector3(0f, -0.5f, 90f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 200f);
    }

    public GameTestKit Kit { get; }

    public ScriptedInputSource Keys { get; }

    public GameManager Manager { get; }

    public Joystick JoyStick { get; }

    public static RunnerRig Create() => new();

    /// <summary>A rig with a runner at the origin, woken and settled on the floor (first frame run).</summary>
    public static (RunnerRig Rig, Player Player, PlayerMovement Movement) WithRunner()
    {
        var rig = new RunnerRig();
        var player = rig.AddRunner("Runner", new Vector3(0f, 0.05f, 0f));
        // Registered before the first step, so that code running in that frame already finds the
        // player.
        rig.Manager.player = player;
        rig.Kit.Step();
        return (rig, player, player.playerMovement!);
    }

    /// <summary>A runner entity (capsule of height 1.8, feet at its origin) as the shipped template builds it.</summary>
    public Player AddRunner(string name, Vector3 position, string tag = "Player", int skinId = 0)
    {
        var entity = BuildRunner(name, tag, skinId, detached: false);
        entity.Transform.Position = position;
        return entity.GetComponent<Player>()!;
    }

    public static Entity BuildRunner(string name, string tag, int skinId, bool detached)
    {
        // Detached entities are for templates, live ones for direct use; the feet must be made the
        // same way as the body they are attached to.
        var entity = detached ? Entity.CreateDetached(name) : Entity.Create(name);
        entity.Tag = tag;
        entity.Layer = Layers.IgnoreRaycast;
        var feet = detached ? Entity.CreateDetached("GroundCheck") : Entity.Create("GroundCheck");
        feet.Transform.SetParent(entity.Transform, false);
        var controller = entity.AddComponent<CharacterController>();
        controller.radius = 0.45f;
        controller.height = 1.8f;
        // Half of the height, which puts the bottom of the capsule at the entity's origin, where
        // the ground check also sits.
        controller.center = new Vector3(0f, 0.9f, 0f);
        controller.skinWidth = 0.04f;
        var player = entity.AddComponent<Player>();
        SetSkin(player, skinId);
        var movement = entity.AddComponent<PlayerMovement>();
        movement.groundCheck = feet.Transform;
        movement.groundDistance = 0.3f;
        // The runner itself is on the IgnoreRaycast layer, so a mask of Default alone keeps the
        // ground check from finding the runner's own capsule.
        movement.groundMask = Layers.MaskOf(Layers.Default);
        player.playerMovement = movement;
        return entity;
    }

    public static void SetSkin(Player player, int skinId) => SetPrivate(player, "skinId", skinId);

    /// <summary>
    /// Looks up non-public instance fields by name. A wrong name gives null and so a
    /// NullReferenceException, and a private field declared in a base class is not found.
    /// </summary>
    private static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>A static trigger box.</summary>
    public static T Trigger<T>(string name, Vector3 position, Vector3 size) where T : Component, new()
    {
        var entity = Entity.Create(name);
        entity.Transform.Position = position;
        var box = entity.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        // Added last, so the component meets a box that already has its size and is a trigger.
        return entity.AddComponent<T>();
    }

    public void Dispose() => Kit.Dispose();
}
