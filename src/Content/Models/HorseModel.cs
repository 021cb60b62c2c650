/*
 * Assembles a saddled horse from boxes under a caller's object and returns that object. Build
 * makes horseRoot, hangs backBone on it, and gives the back the neck, tail, legs and saddle point
 * as children, so they move with it; the head follows the neck and each shin its upper leg. The
 * mount and camera points hang on the object itself, outside horseRoot, so tilting that root
 * leaves them still. Meshes are shared through Shapes.Cached under keys holding the coat colour,
 * while the objects are made anew in each call.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Game.Loot;
using Islefall.Platform.Animation;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>A low-poly horse on its own small rig (body, neck, head, tail, two bones per leg), saddled.</summary>
public static class HorseModel
{
    public const string Name = "Horse";
    /// <summary>The tilting root of the model.</summary>
    public const string HorseRoot = "horseRoot";
    /// <summary>The bone a rider is parented to, and the saddle point.</summary>
    public const string BackBone = "backBone";
    public const string HorseSaddle = "horseSaddle";
    /// <summary>
    /// Aliases the game's own constant, so both sides keep one spelling.
    /// </summary>
    public const string HorseMountPoint = Game.Vehicles.VehicleNames.HorseMountPoint;
    public const string CamPoint = "camPoint";
    public const string Neck = "HorseNeck";
    public const string Head = "HorseHead";
    public const string Tail = "HorseTail";

    /// <summary>Leg bones: upper and lower for front-left, front-right, back-left, back-right.</summary>
    public static readonly IReadOnlyList<(string Upper, string Lower)> Legs = new[]
    {
        ("HorseLegFL", "HorseShinFL"), ("HorseLegFR", "HorseShinFR"), ("HorseLegBL", "HorseShinBL"), ("HorseLegBR", "HorseShinBR"),
    };

    /// <summary>
    /// These lengths must add up: 1.3 for the back, less the 0.2 hip offset, 0.5 and 0.55, leaves
    /// the hoof soles at 0.05.
    /// </summary>
    private const float UpperLeg = 0.5f;
    private const float LowerLeg = 0.55f;
    private const float BodyHeight = 1.3f;

    public static SceneObject Build(SceneObject o, Color? coat = null)
    {
        var c = coat ?? new Color(132, 84, 50);
        var dark = c.Shade(0.45f);
        // The mesh lambdas capture c and dark, so the coat must be in the key; otherwise the first
        // horse's colour would be served to later ones.
        var key = $"Horse/{c.R}.{c.G}.{c.B}";
        var root = Shapes.Point(o, HorseRoot, Vector3.Zero);
        var back = Shapes.Part(root, BackBone, Shapes.Cached(key + "/Body", m =>
        {
            m.Box(new Vector3(0f, 0f, 0f), new Vector3(0.55f, 0.6f, 1.6f), c);
            m.Box(new Vector3(0f, -0.05f, 0.75f), new Vector3(0.5f, 0.55f, 0.3f), c.Shade(0.95f));
            m.Box(new Vector3(0f, 0.02f, -0.7f), new Vector3(0.52f, 0.55f, 0.3f), c.Shade(0.95f));
            // Saddle and blanket.
            m.Box(new Vector3(0f, 0.32f, 0.05f), new Vector3(0.58f, 0.06f, 0.6f), new Color(170, 40, 40));
            m.Box(new Vector3(0f, 0.38f, 0.05f), new Vector3(0.4f, 0.08f, 0.45f), new Color(80, 50, 30));
            m.Box(new Vector3(0f, 0.45f, 0.25f), new Vector3(0.12f, 0.1f, 0.08f), new Color(80, 50, 30));
        }), new Vector3(0f, BodyHeight, 0f));
        // 0.42 is the top of the saddle box, 0.38 plus half of 0.08.
        Shapes.Point(back, HorseSaddle, new Vector3(0f, 0.42f, 0.05f));
        var neck = Shapes.Part(back, Neck, Shapes.Cached(key + "/Neck", m =>
        {
            m.Box(new Vector3(0f, 0.3f, 0.1f), new Vector3(0.3f, 0.7f, 0.35f), new Vector3(-30f, 0f, 0f), c);
            m.Box(new Vector3(0f, 0.35f, -0.05f), new Vector3(0.08f, 0.7f, 0.12f), new Vector3(-30f, 0f, 0f), dark);
        }), new Vector3(0f, 0.15f, 0.75f));
        Shapes.Part(neck, Head, Shapes.Cached(key + "/Head", m =>
        {
            m.Box(new Vector3(0f, 0f, 0.2f), new Vector3(0.24f, 0.26f, 0.55f), new Vector3(30f, 0f, 0f), c);
            m.Box(new Vector3(0f, -0.16f, 0.42f), new Vector3(0.2f, 0.16f, 0.2f), new Vector3(30f, 0f, 0f), c.Shade(0.8f));
            m.Box(new Vector3(-0.08f, 0.18f, -0.02f), new Vector3(0.05f, 0.14f, 0.05f), c);
            m.Box(new Vector3(0.08f, 0.18f, -0.02f), new Vector3(0.05f, 0.14f, 0.05f), c);
            m.Box(new Vector3(-0.125f, 0.03f, 0.12f), new Vector3(0.01f, 0.04f, 0.04f), new Color(20, 20, 20));
            m.Box(new Vector3(0.125f, 0.03f, 0.12f), new Vector3(0.01f, 0.04f, 0.04f), new Color(20, 20, 20));
        }), new Vector3(0f, 0.62f, 0.35f));
        // The box hangs below its origin, so the tail swings from where it joins the rump at z
        // -0.85.
        Shapes.Part(back, Tail, Shapes.Cached(key + "/Tail", m =>
            m.Box(new Vector3(0f, -0.3f, -0.05f), new Vector3(0.1f, 0.6f, 0.1f), new Vector3(20f, 0f, 0f), dark)), new Vector3(0f, 0.15f, -0.85f));
        // The box reaches 0.025 past hip and knee, which helps keep the joints covered as they
        // bend.
        var upperMesh = Shapes.Cached(key + "/Leg", m => m.Box(new Vector3(0f, -UpperLeg * 0.5f, 0f), new Vector3(0.16f, UpperLeg + 0.05f, 0.2f), c.Shade(0.9f)));
        var lowerMesh = Shapes.Cached(key + "/Shin", m =>
        {
            m.Box(new Vector3(0f, -LowerLeg * 0.5f + 0.05f, 0f), new Vector3(0.1f, LowerLeg - 0.05f, 0.11f), c.Shade(0.85f));
            m.Box(new Vector3(0f, -LowerLeg + 0.04f, 0.01f), new Vector3(0.13f, 0.08f, 0.15f), new Color(40, 34, 30));
        });
        // Same order as Legs: front-left, front-right, back-left, back-right, since one index
        // reads both.
        var places = new[] { new Vector3(-0.17f, -0.2f, 0.65f), new Vector3(0.17f, -0.2f, 0.65f), new Vector3(-0.17f, -0.2f, -0.6f), new Vector3(0.17f, -0.2f, -0.6f) };
        for (var i = 0; i < 4; i++)
        {
            var leg = Shapes.Part(back, Legs[i].Upper, upperMesh, places[i]);
            // The shin's origin is the knee, at the lower end of the upper leg.
            Shapes.Part(leg, Legs[i].Lower, lowerMesh, new Vector3(0f, -UpperLeg, 0f));
        }
        // Beside the horse at -x, turned 90 degrees to face it.
        Shapes.Point(o, HorseMountPoint, new Vector3(-1.1f, 0f, 0f), new Vector3(0f, 90f, 0f));
        // The riding camera's point, behind and above the rider.
        Shapes.Point(o, CamPoint, new Vector3(0f, 3.4f, -6.5f), new Vector3(14f, 0f, 0f));
        o.AddComponent<Animator>().Controller = PropAnimators.Horse;
        return o;
    }
}
