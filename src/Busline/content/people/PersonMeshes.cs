/*
 * Turns a person's look into four coloured box meshes at construction, after which nothing here
 * changes. Each Build method fills its own CityMeshBatch, measured in metres from its joint, and
 * ToMesh turns that batch into one mesh. The joint distances tie the parts together: whoever
 * assembles a figure must use HipHeight, ThighLength, ShoulderHeight, ShoulderX and HipX, because
 * the boxes are sized to meet at those points. Build widens the torso and moves the arms and legs
 * outwards, while head and limbs keep their size.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The low-poly parts of one look, each built around its joint: the torso with head and hair around the
/// hips, an arm hanging from the shoulder, a thigh from the hip and a shin with its shoe from the knee.
/// Built once per look and shared by everybody who wears it.
/// </summary>
internal sealed class PersonMeshes
{
    /// <summary>Height of the hip joints above the feet, metres, at scale 1.</summary>
    public const float HipHeight = 0.92f;

    /// <summary>Length of the thigh, from hip joint to knee.</summary>
    public const float ThighLength = 0.46f;

    /// <summary>Height of the shoulder joints above the hips.</summary>
    public const float ShoulderHeight = 0.5f;

    private static readonly Color Eye = Color.FromRgb(30, 26, 24);

    public PersonMeshes(PersonLook look, string name)
    {
        ArgumentNullException.ThrowIfNull(look);
        Look = look;
        Torso = BuildTorso(look, name + "-torso");
        Arm = BuildArm(look, name + "-arm");
        Thigh = BuildThigh(look, name + "-thigh");
        Shin = BuildShin(look, name + "-shin");
    }

    public PersonLook Look { get; }

    public Mesh Torso { get; }

    public Mesh Arm { get; }

    public Mesh Thigh { get; }

    public Mesh Shin { get; }

    /// <summary>Sideways distance from the body's middle to a shoulder joint.</summary>
    public float ShoulderX => (0.18f * Look.Build) + 0.055f;

    /// <summary>Sideways distance from the body's middle to a hip joint.</summary>
    public float HipX => 0.085f * MathF.Min(Look.Build, 1.1f);

    /// <summary>
    /// Boxes are placed by the centre of their base and overlap slightly so no seam shows: the hip
    /// box spans -0.08 to 0.12, and the shirt starts at 0.1. The front is +Z.
    /// </summary>
    private static Mesh BuildTorso(PersonLook look, string name)
    {
        var b = new CityMeshBatch();
        var w = look.Build;
        // Depth stops growing at 1.12 while width goes on: a Build of 1.3 gives a shirt 0.455 wide
        // but only about 0.235 deep.
        var depth = MathF.Min(w, 1.12f);
        b.AddBox(new Vector3(0f, -0.08f, 0f), new Vector3(0.33f * w, 0.2f, 0.2f * depth), 0f, look.Legs, bottom: true);
        if (look.Skirt)
        {
            // Belongs to the torso, so it does not swing with the thighs. It reaches 0.36 below
            // the hips, short of the knee at 0.46, which is why the legs below are skin coloured.
            b.AddBox(new Vector3(0f, -0.36f, 0f), new Vector3(0.4f * w, 0.46f, 0.27f * depth), 0f, look.Legs, bottom: true);
        }

        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.35f * w, 0.34f, 0.21f * depth), 0f, look.Shirt);
        b.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(0.4f * w, 0.1f, 0.2f * depth), 0f, look.Shirt);
        b.AddCylinder(new Vector3(0f, 0.51f, 0f), 0.05f, 0.08f, 6, look.Skin, cap: false);

        // Head, face and hair.
        b.AddBox(new Vector3(0f, 0.58f, 0.005f), new Vector3(0.19f, 0.23f, 0.21f), 0f, look.Skin, bottom: true);
        // The head's front face lies at z = 0.005 + 0.105 = 0.11, so eyes, nose and mouth straddle
        // that plane and stand a few millimetres proud of it. Moving or resizing the head means
        // moving them too.
        b.AddBox(new Vector3(-0.045f, 0.68f, 0.11f), new Vector3(0.032f, 0.03f, 0.012f), 0f, Eye);
        b.AddBox(new Vector3(0.045f, 0.68f, 0.11f), new Vector3(0.032f, 0.03f, 0.012f), 0f, Eye);
        b.AddBox(new Vector3(0f, 0.635f, 0.112f), new Vector3(0.03f, 0.045f, 0.022f), 0f, look.Skin);
        b.AddBox(new Vector3(0f, 0.608f, 0.108f), new Vector3(0.06f, 0.012f, 0.008f), 0f, Color.FromRgb(150, 70, 64));
        Hair(b, look);
        return ToMesh(b, name);
    }

    /// <summary>
    /// Fitted to the unscaled head, which spans 0.58 to 0.81 in height and ends at z = -0.1 behind.
    /// A style without its own case gets the short cut of the default branch.
    /// </summary>
    private static void Hair(CityMeshBatch b, PersonLook look)
    {
        var hair = look.Hair;
        switch (look.HairStyle)
        {
            case PersonHair.Bald:
                b.AddBox(new Vector3(0f, 0.62f, -0.095f), new Vector3(0.2f, 0.08f, 0.04f), 0f, hair);
                break;
            case PersonHair.Cap:
                b.AddBox(new Vector3(0f, 0.62f, -0.095f), new Vector3(0.2f, 0.16f, 0.04f), 0f, hair);
                // The cap takes the colour of the legs, as the look's hair colour is used for the
                // strip below it.
                b.AddBox(new Vector3(0f, 0.77f, 0f), new Vector3(0.215f, 0.08f, 0.225f), 0f, look.Legs, bottom: true);
                b.AddBox(new Vector3(0f, 0.77f, 0.15f), new Vector3(0.18f, 0.022f, 0.1f), 0f, look.Legs, bottom: true);
                break;
            default:
                b.AddBox(new Vector3(0f, 0.78f, 0f), new Vector3(0.205f, 0.06f, 0.225f), 0f, hair);
                var low = look.HairStyle == PersonHair.Long ? 0.46f : 0.62f;
                // The height is derived from the lower edge so the top stays at 0.84, level with
                // the slab above: 0.38 tall for long hair, 0.22 otherwise.
                b.AddBox(new Vector3(0f, low, -0.1f), new Vector3(0.205f, 0.84f - low, 0.045f), 0f, hair, bottom: true);
                b.AddBox(new Vector3(-0.1f, 0.7f, -0.02f), new Vector3(0.02f, 0.12f, 0.15f), 0f, hair);
                b.AddBox(new Vector3(0.1f, 0.7f, -0.02f), new Vector3(0.02f, 0.12f, 0.15f), 0f, hair);
                if (look.HairStyle == PersonHair.Long)
                {
                    b.AddBox(new Vector3(-0.105f, 0.5f, -0.04f), new Vector3(0.025f, 0.22f, 0.1f), 0f, hair, bottom: true);
                    b.AddBox(new Vector3(0.105f, 0.5f, -0.04f), new Vector3(0.025f, 0.22f, 0.1f), 0f, hair, bottom: true);
                }
                else if (look.HairStyle == PersonHair.Bun)
                {
                    b.AddBox(new Vector3(0f, 0.78f, -0.14f), new Vector3(0.09f, 0.09f, 0.08f), 0f, hair, bottom: true);
                }

                break;
        }
    }

    /// <summary>
    /// Centred on x = 0, so one mesh serves either side. The top rises 0.04 above the joint into
    /// the shoulder.
    /// </summary>
    private static Mesh BuildArm(PersonLook look, string name)
    {
        var b = new CityMeshBatch();
        var lower = look.LongSleeves ? look.Shirt : look.Skin;
        b.AddBox(new Vector3(0f, -0.29f, 0f), new Vector3(0.1f, 0.33f, 0.11f), 0f, look.Shirt, bottom: true);
        b.AddBox(new Vector3(0f, -0.56f, 0f), new Vector3(0.085f, 0.28f, 0.095f), 0f, lower, bottom: true);
        b.AddBox(new Vector3(0f, -0.645f, 0.005f), new Vector3(0.075f, 0.09f, 0.09f), 0f, look.Skin, bottom: true);
        return ToMesh(b, name);
    }

    private static Mesh BuildThigh(PersonLook look, string name)
    {
        var b = new CityMeshBatch();
        var colour = look.Skirt ? look.Skin : look.Legs;
        // Runs 0.02 past both hip and knee, from -0.48 to 0.02, to cover the joints when the leg
        // bends.
        b.AddBox(new Vector3(0f, -ThighLength - 0.02f, 0f), new Vector3(0.15f, ThighLength + 0.04f, 0.16f), 0f, colour, bottom: true);
        return ToMesh(b, name);
    }

    private static Mesh BuildShin(PersonLook look, string name)
    {
        var b = new CityMeshBatch();
        var colour = look.Skirt ? look.Skin : look.Legs;
        b.AddBox(new Vector3(0f, -0.4f, 0f), new Vector3(0.125f, 0.4f, 0.135f), 0f, colour);
        // The sole lands at -0.92 + 0.46 = -0.46, exactly HipHeight below the hips on a straight
        // leg. The shin's 0.4 is fixed, so changing either constant means refitting it to the
        // shoe.
        b.AddBox(new Vector3(0f, -HipHeight + ThighLength, 0.045f), new Vector3(0.12f, 0.07f, 0.25f), 0f, look.Shoes, bottom: true);
        return ToMesh(b, name);
    }

    private static Mesh ToMesh(CityMeshBatch batch, string name)
    {
        // Only the first mesh is taken; an empty batch falls through to the exception, so no part
        // is ever null.
        foreach (var mesh in CityMeshFactory.ToMeshes(batch, name, int.MaxValue))
        {
            return mesh;
        }

        throw new InvalidOperationException($"Mesh {name} came out empty.");
    }
}
