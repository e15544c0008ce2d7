using System.Numerics;
using Ruckmoor.Game.Match;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Builds one arena at the origin: its root with the bounds and mood, its sun and lamps, its
/// ground and walls, its spawn points (a group below the scene's spawn-point container) and its
/// roaming points. Static shapes of one material are gathered into one mesh each and drawn
/// together; their colliders stay separate. <see cref="Finish"/> switches everything off and
/// hands back the track record.
/// </summary>
public sealed class ArenaBuilder
{
    public readonly ArenaLooks Looks;
    public readonly SceneObject Root;
    public readonly ArenaBounds Bounds;
    public readonly ArenaMood Mood;
    readonly string name;
    readonly SceneObject spawnGroup, roaming, statics;
    readonly Dictionary<(Material Material, bool Shadows), ArenaMesh> batches = new();

    public ArenaBuilder(string name, Spawnpoints spawnpoints, ArenaLooks looks)
    {
        this.name = name;
        Looks = looks;
        Root = new SceneObject(name);
        Bounds = Root.AddComponent<ArenaBounds>();
        Mood = Root.AddComponent<ArenaMood>();
        statics = new SceneObject(name + " solids", Root.Transform) { Layer = Layers.Ground };
        spawnGroup = new SceneObject(name + " spawn points", spawnpoints.Transform);
        roaming = new SceneObject(name + " roaming points", Root.Transform);
        roaming.AddComponent<WaypointGroup>();
    }

    /// <summary>The scene lighting this arena brings (sky, ambient, fog, shadow reach).</summary>
    public SceneLighting Lighting => Mood.lighting;

    // Light -------------------------------------------------------------------------------------

    /// <summary>The arena's sun (or moon): a shadow-casting directional light at a pitch and heading.</summary>
    public Light Sun(float pitch, float heading, float intensity, Color color, float shadowStrength)
    {
        var sun = new SceneObject(name + " sun", Root.Transform).AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = color;
        sun.Intensity = intensity;
        sun.Shadows = true;
        sun.ShadowStrength = shadowStrength;
        sun.Transform.Rotation = Maths.Euler(pitch, heading, 0f);
        return sun;
    }

    /// <summary>A point light at a place, with no shape of its own.</summary>
    public Light Lamp(Vector3 at, Color color, float intensity, float range)
    {
        var light = new SceneObject("Lamp", Root.Transform).AddComponent<Light>();
        light.Transform.Position = at;
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    // Static shapes -----------------------------------------------------------------------------

    /// <summary>The mesh collecting a material's static shapes (drawn as one object).</summary>
    public ArenaMesh Batch(Material material, bool castsShadows = true)
    {
        if (!batches.TryGetValue((material, castsShadows), out var mesh)) batches[(material, castsShadows)] = mesh = new ArenaMesh();
        return mesh;
    }

    /// <summary>A box drawn with a material, with no collider (trim, far scenery).</summary>
    public void Shape(Material material, Vector3 centre, Vector3 size, float heading = 0f, float tile = 2f, bool castsShadows = true) =>
        Batch(material, castsShadows).Box(centre, size, heading, tile);

    /// <summary>A solid static box: drawn with a material, colliding as the named surface.</summary>
    public BoxCollider Solid(Material material, string surface, Vector3 centre, Vector3 size, float heading = 0f, float tile = 2f, bool castsShadows = true)
    {
        Shape(material, centre, size, heading, tile, castsShadows);
        return SolidBox(surface, centre, size, heading);
    }

    /// <summary>A collider only (the shape is drawn by something else).</summary>
    public BoxCollider SolidBox(string surface, Vector3 centre, Vector3 size, float heading = 0f)
    {
        var o = new SceneObject("Solid", statics.Transform) { Layer = Layers.Ground };
        o.Transform.Position = centre;
        o.Transform.Rotation = Maths.Euler(0f, heading, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = PhysicsMaterial.Named(surface);
        return c;
    }

    /// <summary>A drivable surface from a mesh: drawn and collided as its triangles (front side up).</summary>
    public SceneObject Ground(string partName, Mesh mesh, Material material, string surface)
    {
        var o = new SceneObject(partName, Root.Transform) { Layer = Layers.Ground };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Material = PhysicsMaterial.Named(surface);
        return o;
    }

    /// <summary>A flat slab of ground whose top is at <paramref name="top"/>: a box collider and a tiled top face.</summary>
    public void GroundSlab(Material material, string surface, Vector3 centre, Vector2 size, float top, float tile, float depth = 1f)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        Batch(material, castsShadows: false).Quad(new Vector3(centre.X - hx, top, centre.Z - hz), new Vector3(centre.X - hx, top, centre.Z + hz),
            new Vector3(centre.X + hx, top, centre.Z + hz), new Vector3(centre.X + hx, top, centre.Z - hz),
            new Vector2((centre.X - hx) / tile, (centre.Z - hz) / tile), new Vector2((centre.X - hx) / tile, (centre.Z + hz) / tile),
            new Vector2((centre.X + hx) / tile, (centre.Z + hz) / tile), new Vector2((centre.X + hx) / tile, (centre.Z - hz) / tile));
        SolidBox(surface, new Vector3(centre.X, top - depth * 0.5f, centre.Z), new Vector3(size.X, depth, size.Y));
    }

    /// <summary>
    /// A solid wedge rising along its heading from <paramref name="foot"/> to a height over a
    /// length, closed down to the ground so nothing gets under its high end.
    /// </summary>
    public void Ramp(Material material, string surface, Vector3 foot, float heading, float length, float width, float rise)
    {
        var turn = Maths.Euler(0f, heading, 0f);
        Span<Vector3> c = stackalloc Vector3[8];
        float h = width * 0.5f;
        c[0] = new(-h, -0.05f, 0f); c[1] = new(-h, -0.05f, length); c[2] = new(h, -0.05f, length); c[3] = new(h, -0.05f, 0f);
        c[4] = new(-h, 0.02f, 0f); c[5] = new(-h, rise, length); c[6] = new(h, rise, length); c[7] = new(h, 0.02f, 0f);
        var hull = new Vector3[8];
        for (int k = 0; k < 8; k++) hull[k] = c[k] = foot + Vector3.Transform(c[k], turn);
        Batch(material).Block(c, 2f, bottom: false);
        var o = new SceneObject("Ramp", statics.Transform) { Layer = Layers.Ground };
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = new Mesh("Ramp hull") { Vertices = hull };
        collider.Convex = true;
        collider.Material = PhysicsMaterial.Named(surface);
    }

    /// <summary>A part of the arena that isn't a static batch (a loose prop, a lamp housing); switched with the arena.</summary>
    public SceneObject Add(SceneObject part)
    {
        part.Transform.SetParent(Root.Transform, true);
        return part;
    }

    // Points ------------------------------------------------------------------------------------

    /// <summary>A spawn point on the ground (half a metre up, as spawning expects) facing the arena's middle.</summary>
    public void Spawn(Vector3 onGround)
    {
        var p = new SceneObject("Spawn " + spawnGroup.Transform.ChildCount, spawnGroup.Transform);
        p.Transform.Position = onGround + new Vector3(0f, 0.5f, 0f);
        var toMiddle = Bounds.centre - onGround;
        p.Transform.Rotation = Maths.Euler(0f, MathF.Atan2(toMiddle.X, toMiddle.Z) * Maths.Rad2Deg, 0f);
    }

    /// <summary>Spawn points evenly round a circle on flat ground at a height.</summary>
    public void SpawnRing(float radius, int count, float startDegrees, float groundY = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (startDegrees + i * 360f / count) * Maths.Deg2Rad;
            Spawn(Bounds.centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius) with { Y = groundY });
        }
    }

    /// <summary>A roaming point for the computer drivers, on the ground.</summary>
    public void Waypoint(Vector3 onGround)
    {
        var w = new SceneObject("Waypoint " + roaming.Transform.ChildCount, roaming.Transform);
        w.Transform.Position = onGround;
    }

    /// <summary>Roaming points evenly round a circle at a height.</summary>
    public void WaypointRing(float radius, int count, float startDegrees, float groundY = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (startDegrees + i * 360f / count) * Maths.Deg2Rad;
            Waypoint(Bounds.centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius) with { Y = groundY });
        }
    }

    // Done --------------------------------------------------------------------------------------

    /// <summary>Draws the batches, switches the arena off and gives its track record.</summary>
    public Track Finish()
    {
        foreach (var ((material, shadows), mesh) in batches)
        {
            if (mesh.IsEmpty) continue;
            var o = new SceneObject(name + " " + material.Name + (shadows ? "" : " (flat)"), Root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Build(o.Name);
            r.SharedMaterial = material;
            r.CastShadows = shadows;
        }
        Root.SetActive(false);
        spawnGroup.SetActive(false);
        return new Track { name = name, parts = new[] { Root, spawnGroup }, pathContainer = roaming };
    }
}
