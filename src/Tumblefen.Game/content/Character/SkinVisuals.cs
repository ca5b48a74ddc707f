/*
 * Assembles a skin's 3D model under a given root object. Build fetches the skin's two materials
 * from MaterialsOf, adds the body mesh with its squash blend shape, hangs eyes and cheeks on the
 * front, and leaves the top to AddAccessory. Parts are placed from the body's centre, using half
 * its height and half its depth, so they follow each body shape. The material cache is the shared
 * state, guarded by a lock. Build only adds to the root, so each copy needs a fresh one.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Course;

namespace Tumblefen.Game.Content.Character;

/// <summary>
/// Builds a skin's visual: the squashable body in the skin's colour, a face on the side the camera sees (+z) and the skin's
/// accessory on top, so its up side reads at a glance. Materials are made once per skin and shared by its copies.
/// </summary>
public static class SkinVisuals
{
    /// <summary>
    /// One shared instance for eyes, beanie rim and pompom, so changing a property on it would show
    /// on every skin that uses it.
    /// </summary>
    private static readonly Material White = new("EyeWhite", Color.FromHex(0xFFFFFF)) { Shininess = 0.7f };
    private static readonly Material Pupil = new("Pupil", Color.FromHex(0x1D1D2C)) { Shininess = 0.9f };
    private static readonly Material Cheek = new("Cheek", Color.FromHex(0xFF8FA3, 0.9f)) { Shininess = 0.1f };
    /// <summary>
    /// Keyed by skin name alone: two looks with the same name would share the colours of whichever
    /// was built first. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<string, (Material Body, Material Accent)> Materials = new();

    public static void Build(SceneObject root, SkinLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var (body, accent) = MaterialsOf(look);
        var size = CharacterMeshes.SizeOf(look.Shape);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = CharacterMeshes.BodyFor(look.Shape);
        skin.Material = body;
        // Needs the mesh assigned above, and the size that mesh was built with, because the squash
        // keeps the feet at -size.Y / 2 in place. With the bean's size, a ball's feet at -0.475
        // would sink to -0.49.
        var (positions, normals) = CharacterMeshes.SquashDeltas(skin.Mesh, size);
        skin.AddBlendShape("Squash", positions, normals);

        float front = size.Z / 2f;
        float top = size.Y / 2f;
        bool shades = look.Accessory == Accessory.Shades;
        // Sideways offsets are fixed rather than scaled to the body. The cheeks reach 0.3 + 0.08 =
        // 0.38, which still fits the narrowest body's half width of 0.42.
        for (int side = -1; side <= 1; side += 2)
        {
            if (!shades)
            {
                var eye = CourseKit.Decoration(root, "Eye", ContentMeshes.Sphere, White, new Vector3(side * 0.2f, 0.2f, front - 0.02f), new Vector3(0.26f, 0.3f, 0.14f));
                // A child of the eye, so its numbers are in the eye's scaled space: a width of 0.5
                // becomes 0.5 * 0.26 = 0.13. The x offset ignores side, so both eyes look the same
                // way.
                CourseKit.Decoration(eye, "Pupil", ContentMeshes.Sphere, Pupil, new Vector3(0.08f, -0.05f, 0.38f), new Vector3(0.5f, 0.55f, 0.4f));
            }
            CourseKit.Decoration(root, "Cheek", ContentMeshes.Sphere, Cheek, new Vector3(side * 0.3f, -0.03f, front - 0.04f), new Vector3(0.16f, 0.09f, 0.06f));
        }
        AddAccessory(root, look.Accessory, accent, body, top, front);
    }

    private static void AddAccessory(SceneObject root, Accessory accessory, Material accent, Material body, float top, float front)
    {
        // Heights are measured from top, the body's upper surface. Parts given the body material
        // take the skin's main colour, the others its accent or white. An accessory without a case
        // adds nothing.
        switch (accessory)
        {
            case Accessory.Tuft:
                CourseKit.Decoration(root, "Tuft", ContentMeshes.Cone, accent, new Vector3(0.05f, top + 0.12f, 0f), new Vector3(0.22f, 0.32f, 0.22f), Rotations.FromEuler(0f, 0f, -14f));
                break;
            case Accessory.Shades:
                for (int side = -1; side <= 1; side += 2)
                {
                    // The mesh is made at its final size and left unscaled, because scaling would
                    // stretch its rounded corners. The lenses sit where the eyes would be, with
                    // inner edges at 0.05 either side of the middle; the 0.14 wide bridge overlaps
                    // both.
                    CourseKit.Decoration(root, "Lens", ContentMeshes.RoundedBox(new Vector3(0.3f, 0.2f, 0.08f)), accent, new Vector3(side * 0.2f, 0.2f, front + 0.01f), Vector3.One);
                }
                CourseKit.Decoration(root, "Bridge", ContentMeshes.Box, accent, new Vector3(0f, 0.24f, front + 0.01f), new Vector3(0.14f, 0.04f, 0.04f));
                CourseKit.Decoration(root, "Curl", ContentMeshes.Sphere, accent, new Vector3(0f, top + 0.02f, 0f), new Vector3(0.16f, 0.12f, 0.16f));
                break;
            case Accessory.Leaf:
                CourseKit.Decoration(root, "Stem", ContentMeshes.Cylinder, accent, new Vector3(0f, top + 0.08f, 0f), new Vector3(0.05f, 0.18f, 0.05f));
                CourseKit.Decoration(root, "Leaf", ContentMeshes.Sphere, accent, new Vector3(0.14f, top + 0.14f, 0f), new Vector3(0.3f, 0.08f, 0.18f), Rotations.FromEuler(0f, 0f, 22f));
                break;
            case Accessory.Beanie:
                CourseKit.Decoration(root, "Cap", ContentMeshes.Sphere, accent, new Vector3(0f, top - 0.06f, 0f), new Vector3(0.8f, 0.42f, 0.74f));
                // A body with red above 0.7 gets a white rim, any other the accent. Frosty's red,
                // 0xBF or about 0.75, gives white, as in its icon.
                CourseKit.Decoration(root, "Rim", ContentMeshes.Ring, body.Color.R > 0.7f ? White : accent, new Vector3(0f, top - 0.12f, 0f), new Vector3(0.84f, 0.5f, 0.78f));
                CourseKit.Decoration(root, "Pompom", ContentMeshes.Sphere, White, new Vector3(0f, top + 0.2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
                break;
            case Accessory.Flame:
                CourseKit.Decoration(root, "Flame", ContentMeshes.Cone, accent, new Vector3(0f, top + 0.16f, 0f), new Vector3(0.34f, 0.44f, 0.34f));
                CourseKit.Decoration(root, "Core", ContentMeshes.Cone, body, new Vector3(-0.04f, top + 0.1f, 0.06f), new Vector3(0.2f, 0.28f, 0.2f));
                break;
            case Accessory.Halo:
                CourseKit.Decoration(root, "Halo", ContentMeshes.Ring, accent, new Vector3(0f, top + 0.2f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
                CourseKit.Decoration(root, "Bubble", ContentMeshes.Sphere, accent, new Vector3(0.32f, top + 0.02f, 0.1f), new Vector3(0.14f, 0.14f, 0.14f));
                break;
            case Accessory.Ears:
                for (int side = -1; side <= 1; side += 2)
                {
                    // Multiplying the tilt by side mirrors it, so both ears lean outward. The
                    // inner cone takes the same tilt and sits 0.05 further forward, towards the
                    // camera.
                    CourseKit.Decoration(root, "Ear", ContentMeshes.Cone, body, new Vector3(side * 0.26f, top + 0.1f, 0f), new Vector3(0.24f, 0.28f, 0.16f), Rotations.FromEuler(0f, 0f, side * -12f));
                    CourseKit.Decoration(root, "Inner", ContentMeshes.Cone, accent, new Vector3(side * 0.26f, top + 0.08f, 0.05f), new Vector3(0.13f, 0.18f, 0.06f), Rotations.FromEuler(0f, 0f, side * -12f));
                }
                break;
            case Accessory.Antenna:
                // The stalk runs from just inside the body to 0.33 above it, where the light, 0.09
                // in radius around 0.36, hides its end.
                CourseKit.Decoration(root, "Stalk", ContentMeshes.Cylinder, body, new Vector3(0f, top + 0.16f, 0f), new Vector3(0.05f, 0.34f, 0.05f));
                CourseKit.Decoration(root, "Light", ContentMeshes.Sphere, accent, new Vector3(0f, top + 0.36f, 0f), new Vector3(0.18f, 0.18f, 0.18f));
                break;
        }
    }

    private static (Material Body, Material Accent) MaterialsOf(SkinLook look)
    {
        // Lookup and insert share one lock, so concurrent builds of a skin get the same pair and
        // the dictionary is never changed while another thread reads it.
        lock (Materials)
        {
            if (!Materials.TryGetValue(look.Name, out var pair))
            {
                // Only flame and antenna accents glow, at half the accent colour; black emission
                // adds no light for the rest.
                var glow = look.Accessory is Accessory.Flame or Accessory.Antenna ? look.Accent * new Color(0.5f, 0.5f, 0.5f) : Color.Black;
                pair = (new Material(look.Name + "Body", look.Body) { Shininess = 0.55f },
                        new Material(look.Name + "Accent", look.Accent) { Shininess = 0.5f, Emission = glow });
                Materials[look.Name] = pair;
            }
            return pair;
        }
    }
}
