/*
 * Creates the ShowcaseDirector first and then fills it in: Build stores the belt renderer in it,
 * and BuildButton stores the cap and its particle system, so the director holds direct references
 * to these parts. The stage is only scenery and gets just the scene. Belt, rails, legs and end
 * roller take their z positions from BeltNearZ and CutZ, while stage and button stand at fixed
 * coordinates and do not follow a change to those constants.
 */
using System.Numerics;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

/// <summary>
/// A scene built in code that exercises everything the window draws: a camera, a light, a floor, a belt
/// with a scrolling stripe texture, objects riding it (a crate, a phone with a screen, a ball, a bottle, a
/// gift), a spinning grinder whose colour shows its heat, smoke, sparks and fragments, and a press button.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Height of the belt's upper face, not its centre: the box is 0.3 thick and centred 0.15
    /// lower.
    /// </summary>
    public const float BeltTop = 1.0f;
    public const float BeltNearZ = 2.6f;
    /// <summary>
    /// The belt does not end here; its box runs 0.8 further towards negative z.
    /// </summary>
    public const float CutZ = -4.7f;

    public static void Build(Scene scene)
    {
        var director = scene.CreateEntity("Showcase").AddComponent<ShowcaseDirector>();
        BuildStage(scene);
        director.belt = BuildBelt(scene);
        BuildGrinder(scene, director);
        BuildButton(scene, director);
        BuildItems(scene, director);
        BuildAudio(scene, director);
    }

    private static void BuildStage(Scene scene)
    {
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 9.2f, 8.6f);
        // Looks down at about 40 degrees: the aim point is 8.8 lower and 10.5 further along
        // negative z.
        camera.Transform.LookAt(new Vector3(0f, 0.4f, -1.9f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.backgroundColor = new Color(0.45f, 0.74f, 0.96f);
        camera.AddComponent<AudioListener>();

        var light = scene.CreateEntity("Sun");
        light.Transform.Position = new Vector3(0f, 10f, 0f);
        light.Transform.LookAt(new Vector3(-3.5f, 0f, -5f));
        var sun = light.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.intensity = 0.68f;
        // Ambient colours are set on the static RenderSettings, not on the scene passed in.
        RenderSettings.AmbientSky = new Color(0.52f, 0.55f, 0.64f);
        RenderSettings.AmbientGround = new Color(0.34f, 0.3f, 0.32f);

        var floor = Renderer(scene, "Floor", MeshShape.Plane, new Vector3(0f, 0f, -6f), Lit(Color.White, TextureKind.Checker, new Color(0.42f, 0.78f, 0.86f), new Color(0.36f, 0.7f, 0.8f), 2f));
        floor.size = new Vector3(40f, 0f, 60f);
        // Ten repeats over 40 units and fifteen over 60 both give 4 units per repeat, which keeps
        // the checks square; change this together with the size.
        floor.sharedMaterial!.textureScale = new Vector2(10f, 15f);

        // Centred at half its 0.08 thickness, so the underside rests at floor height 0.
        var rug = Renderer(scene, "Stage", MeshShape.Box, new Vector3(0f, 0.04f, -1.5f), Lit(new Color(1f, 0.8f, 0.55f)));
        rug.size = new Vector3(6.4f, 0.08f, 13.5f);
    }

    private static MeshRenderer BuildBelt(Scene scene)
    {
        // 2.6 + 4.7 + 0.8 gives a length of 8.1.
        var length = BeltNearZ - CutZ + 0.8f;
        // Midpoint of the two ends, (2.6 - 4.7 - 0.8) / 2 = -1.45, so the box spans z from -5.5 to
        // 2.6. The 0.8 must match the one in length, or the near end leaves BeltNearZ.
        var centreZ = (BeltNearZ + CutZ - 0.8f) * 0.5f;
        var belt = Renderer(scene, "Belt", MeshShape.Box, new Vector3(0f, BeltTop - 0.15f, centreZ),
            Lit(Color.White, TextureKind.Stripes, new Color(0.20f, 0.21f, 0.25f), new Color(0.33f, 0.35f, 0.41f), 2f));
        belt.size = new Vector3(2.4f, 0.3f, length);
        // One stripe repeat per 0.9 units, here 9 along the belt, so stripes keep their width when
        // the length changes.
        belt.sharedMaterial!.textureScale = new Vector2(1f, length / 0.9f);

        var railMaterial = Lit(new Color(1f, 0.78f, 0.22f));
        // Steps from -1 to 1, skipping 0: one pass for each side of the belt.
        for (var side = -1; side <= 1; side += 2)
        {
            // At 1.32 with a width of 0.24 the rail's inner face is at 1.2, exactly the belt's
            // edge, and its top stands 0.23 above the belt.
            var rail = Renderer(scene, "Rail", MeshShape.Box, new Vector3(side * 1.32f, BeltTop + 0.02f, centreZ), railMaterial);
            rail.size = new Vector3(0.24f, 0.42f, length + 0.1f);
            for (var k = 0; k < 3; k++)
            {
                // With k from 0 to 2 the legs stand at the centre and 38% of the length to either
                // side, about z -4.53, -1.45 and 1.63. Their tops, at 0.775, reach into the belt
                // box, whose underside is at 0.7.
                var leg = Renderer(scene, "Leg", MeshShape.Box, new Vector3(side * 1.05f, 0.4f, centreZ + (k - 1) * length * 0.38f), Lit(new Color(0.32f, 0.35f, 0.46f)));
                leg.size = new Vector3(0.22f, 0.75f, 0.22f);
            }
        }
        var endRoller = Renderer(scene, "Belt End", MeshShape.Cylinder, new Vector3(0f, BeltTop - 0.15f, BeltNearZ), Lit(new Color(0.55f, 0.58f, 0.66f)));
        endRoller.radius = 0.17f;
        endRoller.height = 2.5f;
        // Lays the upright cylinder across the belt; its 2.5 length shows 0.05 beyond each edge.
        endRoller.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return belt;
    }

    private static void BuildButton(Scene scene, ShowcaseDirector director)
    {
        var root = scene.CreateEntity("Conveyor Button");
        root.Transform.Position = new Vector3(0f, 0f, 3.75f);
        var pedestal = Renderer(scene, "Pedestal", MeshShape.Cylinder, new Vector3(0f, 0.3f, 0f), Lit(new Color(0.27f, 0.3f, 0.4f)), root.Transform);
        pedestal.radius = 0.78f;
        pedestal.height = 0.6f;
        var ring = Renderer(scene, "Ring", MeshShape.Torus, new Vector3(0f, 0.6f, 0f), Lit(new Color(1f, 0.8f, 0.25f)), root.Transform);
        ring.radius = 0.66f;
        ring.tubeRadius = 0.09f;

        var cap = Entity.Create("Cap", root.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var button = cap.AddComponent<SkinnedMeshRenderer>();
        button.shape = MeshShape.Cylinder;
        button.radius = 0.55f;
        button.height = 0.42f;
        button.segments = 40;
        button.sharedMaterial = Lit(new Color(0.95f, 0.27f, 0.33f));
        // The pivot is the cap's bottom face, half of its 0.42 height below the centre, so
        // pressing squashes the cap downwards onto its base instead of towards its middle. At full
        // weight the height falls to about 0.147 while the sides bulge by 4%. Change the pivot
        // along with the height.
        button.blendShapes = new[] { new BlendShape { name = "Pressed", pivot = new Vector3(0f, -0.21f, 0f), scale = new Vector3(1.04f, 0.35f, 1.04f) } };
        director.button = button;

        var glow = Entity.Create("Button Light", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.62f, 0f);
        var light = glow.AddComponent<ParticleSystem>();
        // Stays off after loading; the director receives the reference below.
        light.playOnAwake = false;
        light.shape = ParticleShape.Cone;
        // Same radius as the ring, so the particles rise from within its outline.
        light.shapeRadius = 0.66f;
        light.coneAngle = 5f;
        light.startSpeed = 0.9f;
        light.startLifetime = 0.7f;
        light.emissionRate = 40f;
        light.startSize = 0.16f;
        light.endSizeFactor = 0.3f;
        light.startColor = new Color(0.6f, 1f, 0.55f);
        light.endColor = new Color(0.9f, 1f, 0.7f, 0f);
        director.buttonLight = light;
    }
}
