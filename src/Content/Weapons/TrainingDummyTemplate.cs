/*
 * Builds a shooting target from a post, a torso and a head, and registers it so that scenes can
 * instantiate it by path. Register stores a template whose callback passes the new object to
 * Build, which adds the parts as children and gives the torso and the head a box collider each. A
 * TrainingDummy component on the root then receives the torso's renderer.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Weapons;

/// <summary>The training dummy as a template: a straw figure on a post, its head a separate hit box.</summary>
[ResourceModule]
public static class TrainingDummyTemplate
{
    public const string Path = ModelTemplates.Other + Name;
    public const string Name = "TrainingDummy";
    public const string BodyName = "Torso";
    public const string HeadName = "Head";

    /// <summary>The torso spans these heights above the feet; the head sits on top.</summary>
    public const float TorsoBottom = 0.8f, TorsoTop = 1.75f, HeadSize = 0.32f;

    private static readonly Color Straw = new(206, 176, 104);
    private static readonly Color Sack = new(172, 136, 86);
    private static readonly Color Post = new(104, 74, 46);

    public static void Register(ResourceStore store) => store.AddTemplate(Path, new Template(Name, o => Build(o)));

    public static SceneObject Build(SceneObject o)
    {
        Shapes.Part(o, "Post", Shapes.Cached("Dummy/Post", m =>
        {
            m.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.1f, 0.7f), Post.Shade(0.8f));
            m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.8f, 0.1f), Post);
            m.Box(new Vector3(0f, 1.45f, 0f), new Vector3(1.1f, 0.08f, 0.08f), Post);
        }), Vector3.Zero);
        // The torso is 1.75 - 0.8 = 0.95 high, so its centre goes at 0.8 + 0.475 = 1.275. The
        // post's upright ends at 0.85 and so reaches 0.05 into it.
        var height = TorsoTop - TorsoBottom;
        var torso = Shapes.Part(o, BodyName, Shapes.Cached("Dummy/Torso", m => m.Box(Vector3.Zero, new Vector3(0.55f, height, 0.32f), Straw)), new Vector3(0f, TorsoBottom + height / 2f, 0f));
        torso.AddComponent<BoxCollider>().Size = new Vector3(0.55f, height, 0.32f);
        // The centre is 1.75 + 0.16 + 0.02 = 1.93; the extra 0.02 keeps a gap between the two
        // colliders.
        var head = Shapes.Part(o, HeadName, Shapes.Cached("Dummy/Head", m => m.Box(Vector3.Zero, new Vector3(HeadSize, HeadSize, HeadSize), Sack)), new Vector3(0f, TorsoTop + HeadSize / 2f + 0.02f, 0f));
        // Both hit boxes are plain box colliders, so the tag is what tells a head hit from a torso
        // hit.
        head.Tag = GameTags.Head;
        head.AddComponent<BoxCollider>().Size = new Vector3(HeadSize, HeadSize, HeadSize);
        var dummy = o.AddComponent<TrainingDummy>();
        dummy.body = torso.GetComponent<MeshRenderer>();
        return o;
    }
}
