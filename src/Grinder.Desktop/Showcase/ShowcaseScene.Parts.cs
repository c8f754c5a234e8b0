/*
 * Builds the grinder, the belt items and the sound sources, and hands the director the references
 * it animates. The grinder is placed relative to CutZ, the plane where the director starts
 * grinding items away, so the model and the slicing logic stay lined up. Small helpers create the
 * entities: Item for a belt object with its own root, Renderer for a single mesh, Particles for an
 * effect, and Lit for materials. The director's fields must be filled before its Start runs, since
 * that preloads the clips and queues the items.
 */
using System.Numerics;
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Showcase;

public static partial class ShowcaseScene
{
    private static void BuildGrinder(Scene scene, ShowcaseDirector director)
    {
        var housing = Lit(new Color(0.36f, 0.42f, 0.92f));
        for (var side = -1; side <= 1; side += 2)
        {
            var pillar = Renderer(scene, "Pillar", MeshShape.Box, new Vector3(side * 1.72f, 1.3f, CutZ - 0.75f), housing);
            pillar.size = new Vector3(0.55f, 2.6f, 1.7f);
            // The pillar's outer face is at 1.995 and the hub spans 1.96 to 2.08, so it is partly
            // sunk into the pillar and leaves no gap.
            var bolt = Renderer(scene, "Hub", MeshShape.Cylinder, new Vector3(side * 2.02f, 1.62f, CutZ - 0.75f), Lit(new Color(1f, 0.8f, 0.25f)));
            bolt.radius = 0.32f;
            bolt.height = 0.12f;
            // Turns the cylinder's axis from y to x, so its flat face points sideways.
            bolt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        var hood = Renderer(scene, "Hood", MeshShape.Box, new Vector3(0f, 2.75f, CutZ - 1.05f), housing);
        hood.size = new Vector3(4f, 0.5f, 1.5f);
        var tray = Renderer(scene, "Tray", MeshShape.Box, new Vector3(0f, 0.35f, CutZ - 0.85f), Lit(new Color(0.26f, 0.29f, 0.4f)));
        tray.size = new Vector3(2.9f, 0.7f, 1.9f);

        // Drum and blades are children of this entity, so the director spins them all by turning
        // one transform about x.
        var rotor = scene.CreateEntity("Rotor");
        rotor.Transform.Position = new Vector3(0f, 1.55f, CutZ - 0.75f);
        director.rotor = rotor.Transform;
        // The tint starts white because the director overwrites the material's colour with the
        // heat colour; the stripes come from the texture and stay visible under it.
        var drum = Renderer(scene, "Drum", MeshShape.Cylinder, Vector3.Zero, Lit(Color.White, TextureKind.Stripes, new Color(0.78f, 0.8f, 0.86f), new Color(0.56f, 0.59f, 0.68f), 8f), rotor.Transform);
        drum.radius = 0.62f;
        // The pillars' inner faces are 2.89 apart, so the drum's ends just reach into them.
        drum.height = 2.9f;
        drum.segments = 36;
        drum.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        drum.sharedMaterial!.textureScale = new Vector2(1f, 1f);
        director.drum = drum;
        var blade = Lit(new Color(0.86f, 0.88f, 0.93f));
        for (var i = 0; i < 6; i++)
        {
            // Six discs at x from -1.2 to 1.2, evenly 0.48 apart. Their radius of 0.84 passes the
            // drum's 0.62, and with the rotor 0.75 behind CutZ they reach 0.09 in front of it,
            // where the items are cut.
            var disc = Renderer(scene, "Blade", MeshShape.Cylinder, new Vector3(-1.2f + i * 0.48f, 0f, 0f), blade, rotor.Transform);
            disc.radius = 0.84f;
            disc.height = 0.07f;
            disc.segments = 10;
            disc.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            director.blades.Add(disc);
        }

        // Does not start by itself: the director plays it above heat 0.35 and stops it below 0.25.
        // The end colour has alpha 0, so the puffs fade out as they grow.
        director.smoke = Particles(scene, "Smoke", new Vector3(0f, 2.2f, CutZ - 0.4f), ps =>
        {
            ps.playOnAwake = false;
            ps.emissionRate = 9f;
            ps.startLifetime = 2.2f;
            ps.startSpeed = 1.3f;
            ps.coneAngle = 18f;
            ps.shapeRadius = 0.8f;
            ps.startSize = 0.7f;
            ps.endSizeFactor = 2.6f;
            ps.startColor = new Color(0.42f, 0.42f, 0.47f, 0.85f);
            ps.endColor = new Color(0.8f, 0.8f, 0.85f, 0f);
            ps.fadeIn = 0.2f;
        });
        // Played only while an item is being ground, so it must not start on its own either.
        director.sparks = Particles(scene, "Sparks", new Vector3(0f, BeltTop + 0.6f, CutZ + 0.1f), ps =>
        {
            ps.playOnAwake = false;
            ps.emissionRate = 60f;
            ps.startLifetime = 0.45f;
            ps.startSpeed = 4.5f;
            ps.coneAngle = 50f;
            ps.shapeRadius = 0.5f;
            ps.gravity = 1.2f;
            ps.startSize = 0.13f;
            ps.endSizeFactor = 0.2f;
            ps.startColor = new Color(1f, 0.85f, 0.35f);
            ps.endColor = new Color(1f, 0.45f, 0.1f, 0f);
            ps.fadeIn = 0f;
        });
        director.sparks.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        // With no emission rate, particles come only from the director's Emit calls: 26 for a
        // finished item and 60 for an overheat. The limit of 120 has room for one overheat and two
        // finished items together, 112.
        director.fragments = Particles(scene, "Fragments", new Vector3(0f, BeltTop + 0.7f, CutZ + 0.2f), ps =>
        {
            ps.playOnAwake = false;
            ps.looping = false;
            ps.emissionRate = 0f;
            ps.maxParticles = 120;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 0.4f;
            ps.startSpeed = 5f;
            ps.startLifetime = 1.1f;
            ps.gravity = 1.6f;
            ps.startSize = 0.2f;
            ps.endSizeFactor = 0.4f;
            ps.renderMode = ParticleRenderMode.Mesh;
            // A material of its own, because the director recolours it before each burst.
            ps.material = Lit(Color.White);
            ps.fadeIn = 0f;
        });
    }

    /// <summary>
    /// The order of the list is the order on the belt, since the director's Start queues each item
    /// behind the one before. The length given to ShowcaseItem must match the model's extent along
    /// z, because grinding, spacing and scaling are computed from it and not from the mesh.
    /// </summary>
    private static void BuildItems(Scene scene, ShowcaseDirector director)
    {
        var wood = Lit(Color.White, TextureKind.WoodGrain, new Color(0.86f, 0.6f, 0.34f), new Color(0.62f, 0.38f, 0.2f), 5f);
        var crate = Item(scene, "Crate", MeshShape.Box, new Vector3(1.1f, 1f, 1.1f), wood, 1.1f);
        director.items.Add(new ShowcaseItem(crate, 1.1f, new Color(0.8f, 0.55f, 0.3f), 5));

        var phone = Item(scene, "Phone", MeshShape.Box, new Vector3(0.8f, 0.14f, 1.5f), Lit(new Color(0.1f, 0.1f, 0.13f)), 0.14f);
        var screen = Entity.Create("Screen", phone.Transform).AddComponent<MeshRenderer>();
        // The phone's top is at 0.14 and the screen is 0.02 thick, so centred at 0.15 it rests on
        // the surface.
        screen.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        screen.size = new Vector3(0.72f, 0.02f, 1.4f);
        screen.sharedMaterial = new Material(Color.White) { Id = "phone-screen", texture = { kind = TextureKind.PhoneScreen, colorA = new Color(0.35f, 0.55f, 1f), colorB = new Color(0.75f, 0.35f, 0.95f), seed = 3, resolution = 256 }, emission = new Color(0.12f, 0.12f, 0.16f) };
        director.items.Add(new ShowcaseItem(phone, 1.5f, new Color(0.2f, 0.2f, 0.25f), 12));

        var ball = Item(scene, "Ball", MeshShape.Sphere, new Vector3(0.5f), Lit(new Color(1f, 0.55f, 0.16f)), 1f);
        ball.GetComponentInChildren<MeshRenderer>()!.segments = 32;
        director.items.Add(new ShowcaseItem(ball, 1f, new Color(1f, 0.55f, 0.16f), 4));

        // The bottle lies along the belt: the turn about x makes its height of 1.3 the length, and
        // the height argument is twice the radius, 0.64, so it rests on the belt.
        var bottle = Item(scene, "Bottle", MeshShape.Capsule, new Vector3(0.32f, 1.3f, 0f), Lit(new Color(0.2f, 0.78f, 0.82f)), 0.64f);
        bottle.GetComponentInChildren<MeshRenderer>()!.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        director.items.Add(new ShowcaseItem(bottle, 1.3f, new Color(0.2f, 0.78f, 0.82f), 6));

        var gift = Item(scene, "Gift", MeshShape.Box, new Vector3(1f, 0.8f, 1f), Lit(Color.White, TextureKind.Stripes, new Color(1f, 0.42f, 0.62f), new Color(1f, 0.9f, 0.95f), 4f), 0.8f);
        var ribbon = Renderer(scene, "Ribbon", MeshShape.Box, new Vector3(0f, 0.4f, 0f), Lit(new Color(1f, 0.85f, 0.3f)), gift.Transform);
        // Slightly larger than the box, by 0.02 at the sides and the top, so the two surfaces do
        // not coincide and flicker.
        ribbon.size = new Vector3(1.04f, 0.84f, 0.18f);
        director.items.Add(new ShowcaseItem(gift, 1f, new Color(1f, 0.45f, 0.65f), 8));

        // The alpha of 0.55 lets the candy inside show. The length of 0.84 below is twice the
        // radius.
        var jar = Item(scene, "Jar", MeshShape.Cylinder, new Vector3(0.42f, 0.95f, 0f), new Material(new Color(0.55f, 0.85f, 1f, 0.55f)) { Id = "glass" }, 0.95f);
        var lid = Renderer(scene, "Lid", MeshShape.Cylinder, new Vector3(0f, 1.0f, 0f), Lit(new Color(0.95f, 0.3f, 0.35f)), jar.Transform);
        lid.radius = 0.45f;
        lid.height = 0.14f;
        var candy = Renderer(scene, "Candy", MeshShape.Sphere, new Vector3(0f, 0.35f, 0f), Lit(new Color(1f, 0.85f, 0.25f)), jar.Transform);
        candy.radius = 0.25f;
        director.items.Add(new ShowcaseItem(jar, 0.84f, new Color(0.6f, 0.85f, 1f), 7));
    }

    private static void BuildAudio(Scene scene, ShowcaseDirector director)
    {
        var audio = scene.CreateEntity("Audio");
        // The hum has its own source, as the director changes its volume and pitch with the belt
        // speed; the one-shot sounds on the other source keep theirs.
        var hum = audio.AddComponent<AudioSource>();
        hum.clip = new AudioClip("grinder-hum", SoundKind.Hum, 55f, 2f) { brightness = 0.45f, gain = 0.7f };
        hum.loop = true;
        // Silent until the director's first Update sets the volume.
        hum.volume = 0f;
        director.hum = hum;
        director.effects = audio.AddComponent<AudioSource>();
        director.effects.playOnAwake = false;
        director.tick = new AudioClip("tick", SoundKind.Tick);
        director.coin = new AudioClip("coin", SoundKind.Coin);
        director.click = new AudioClip("click", SoundKind.Click);
        director.burst = new AudioClip("burst", SoundKind.Burst) { duration = 0.5f };
        director.jingle = new AudioClip("level-complete", SoundKind.Jingle);
    }

    /// <summary>
    /// Returns an empty root whose origin is at the item's underside, with the mesh raised by half
    /// the height. The director can then put the root at BeltTop and squash it along z, and parts
    /// attached to it follow. dims serves as the box size and also gives the radius (X) and the
    /// height (Y), so round shapes pass those two.
    /// </summary>
    private static Entity Item(Scene scene, string name, MeshShape shape, Vector3 dims, Material material, float height)
    {
        var root = scene.CreateEntity(name);
        var body = Entity.Create(name + " Body", root.Transform).AddComponent<MeshRenderer>();
        body.shape = shape;
        body.size = dims;
        body.radius = dims.X;
        body.height = dims.Y;
        body.sharedMaterial = material;
        body.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        return root;
    }

    /// <summary>
    /// The position is local to the parent, or to the scene when there is none.
    /// </summary>
    private static MeshRenderer Renderer(Scene scene, string name, MeshShape shape, Vector3 position, Material material, Transform? parent = null)
    {
        var entity = parent != null ? Entity.Create(name, parent) : scene.CreateEntity(name);
        entity.Transform.LocalPosition = position;
        var r = entity.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.sharedMaterial = material;
        return r;
    }

    private static ParticleSystem Particles(Scene scene, string name, Vector3 position, Action<ParticleSystem> configure)
    {
        // Configured while still detached, so that settings such as playOnAwake are in place
        // before the entity joins the scene.
        var entity = Entity.CreateDetached(name);
        entity.Transform.LocalPosition = position;
        var ps = entity.AddComponent<ParticleSystem>();
        configure(ps);
        scene.AddRootEntity(entity);
        return ps;
    }

    /// <summary>
    /// Makes a new material on each call, so recolouring one leaves the others alone; callers that
    /// want to share one, like the blades, keep the reference.
    /// </summary>
    private static Material Lit(Color color) => new(color) { Id = "showcase" };

    private static Material Lit(Color tint, TextureKind kind, Color a, Color b, float scale) =>
        new(tint) { Id = "showcase-" + kind, texture = { kind = kind, colorA = a, colorB = b, scale = scale } };
}
