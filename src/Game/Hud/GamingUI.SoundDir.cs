using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    public const int SoundLeft = 0;
    public const int SoundRight = 1;
    public const int SoundUp = 2;
    public const int SoundDown = 3;

    /// <summary>
    /// Shows a fading mark for a sound from direction <paramref name="index"/> (0 left, 1 right, 2 ahead, 3 behind):
    /// a pooled or new copy of that direction's template, put where the template stands on screen (its
    /// container turns with the map heading) under the container's parent, at full opacity.
    /// </summary>
    public void SetSoundDirShow(int index)
    {
        if (index < 0 || index >= SoundDir.Length || SoundDir[index] is not { } template || !SceneObject.Exists(template.SceneObject)) return;
        var mark = SoundDirInstantiate(template.SceneObject, index);
        var container = template.Transform.Parent;
        var parent = container?.Parent;
        if (mark.Transform.Parent != parent) mark.Transform.SetParent(parent, keepWorldPose: false);
        var (position, rotation) = ScreenPoseInGrandparent(template);
        var rect = mark.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Position = position;
            rect.Rotation = rotation;
        }
        var image = mark.GetComponent<UiImage>();
        if (image != null) image.Color = template.Color with { A = 255 };
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    /// <summary>An idle mark of direction <paramref name="dir"/> from the pool, or a new copy of <paramref name="template"/>.</summary>
    public SceneObject SoundDirInstantiate(SceneObject template, int dir)
    {
        var pool = SoundDirPool(dir);
        if (pool is { Count: > 0 })
        {
            var pooled = pool[0];
            pool.RemoveAt(0);
            pooled.SetActive(true);
            return pooled;
        }
        var copy = CopyMark(template);
        var hide = copy.GetComponent<SoundDirHide>() ?? copy.AddComponent<SoundDirHide>();
        hide.dir = dir;
        return copy;
    }

    /// <summary>Puts a faded mark back into its direction's pool.</summary>
    public void SoundDirDisable(SceneObject mark, int dir)
    {
        if (mark.ActiveSelf) mark.SetActive(false);
        var pool = SoundDirPool(dir);
        if (pool != null && !pool.Contains(mark)) pool.Add(mark);
    }

    private List<SceneObject>? SoundDirPool(int dir) => dir switch
    {
        SoundLeft => L_SoundDirObj,
        SoundRight => R_SoundDirObj,
        SoundUp => U_SoundDirObj,
        SoundDown => D_SoundDirObj,
        _ => null,
    };

    /// <summary>A copy of a mark: its placement and its look, at the origin of no parent.</summary>
    private SceneObject CopyMark(SceneObject template)
    {
        var copy = Host.CreateObject(template.Name);
        if (template.GetComponent<UiRect>() is { } r)
        {
            var rect = copy.AddComponent<UiRect>();
            rect.AnchorMin = r.AnchorMin;
            rect.AnchorMax = r.AnchorMax;
            rect.Pivot = r.Pivot;
            rect.Size = r.Size;
        }
        if (template.GetComponent<UiImage>() is { } i)
        {
            var image = copy.AddComponent<UiImage>();
            image.Color = i.Color;
            image.Texture = i.Texture;
            image.CornerRadius = i.CornerRadius;
            image.Ellipse = i.Ellipse;
            image.RaycastTarget = false;
        }
        return copy;
    }

    /// <summary>
    /// Where a template's centre sits relative to its container's parent's centre, in reference units, and its
    /// on-screen rotation: the container's turn carries the template round the container's centre.
    /// </summary>
    private static (Vector2 Position, float Rotation) ScreenPoseInGrandparent(Component template)
    {
        var rect = template.GetComponent<UiRect>();
        var containerRect = template.Transform.Parent?.SceneObject.GetComponent<UiRect>();
        var local = CentreOffset(rect, containerRect);
        var turn = containerRect?.Rotation ?? 0f;
        var radians = turn * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var turned = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        var grandparentRect = template.Transform.Parent?.Parent?.SceneObject.GetComponent<UiRect>();
        var container = containerRect == null ? Vector2.Zero : CentreOffset(containerRect, grandparentRect);
        return (container + turned, turn + (rect?.Rotation ?? 0f));
    }

    /// <summary>An element's centre relative to its parent's centre. Stretched parents count as their own size only.</summary>
    private static Vector2 CentreOffset(UiRect? rect, UiRect? parent)
    {
        if (rect == null) return Vector2.Zero;
        var parentSize = parent?.Size ?? Vector2.Zero;
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f;
        var stretch = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = stretch + rect.Size;
        return (anchor - new Vector2(0.5f)) * parentSize + rect.Position + (new Vector2(0.5f) - rect.Pivot) * size;
    }
}
