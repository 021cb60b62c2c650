/*
 * Builds the menu figures' controller: an idle state plus one state per move, each entered by its
 * own trigger and left on a timer. Controller shares one instance, while each call to Create
 * builds another.
 */
using Islefall.Platform.Animation;

namespace Islefall.Content.Animation;

/// <summary>Standing figures in the menus: idle, and one move per trigger ("Salute", "CheckWatch", ...) that returns to idle.</summary>
public static class ShowcaseAnimator
{
    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    /// <summary>
    /// Paired by index with AnimatorParams.ShowcaseMoves, so the order must match and that list
    /// needs at least as many entries.
    /// </summary>
    private static readonly string[] Clips = { ClipNames.Salute, ClipNames.CheckWatch, ClipNames.WipeMouth, ClipNames.Smoking, ClipNames.Dance, ClipNames.HandsOnHips };

    public static AnimatorController Create()
    {
        var clips = HumanoidClips.Player;
        var c = new AnimatorController("Showcase");
        foreach (var t in AnimatorParams.ShowcaseMoves) c.AddTrigger(t);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", clips[ClipNames.Idle]);
        for (var i = 0; i < Clips.Length; i++)
        {
            var move = layer.AddState(AnimatorParams.ShowcaseMoves[i], clips[Clips[i]]);
            // Entering from any state lets a new trigger interrupt a move without passing through
            // idle.
            layer.AddAnyStateTransition(move, 0.2f).If(AnimatorParams.ShowcaseMoves[i]);
            // Looping moves play three rounds before returning.
            move.AddTransition(idle, 0.3f).AfterExitTime(clips[Clips[i]].Loop ? 3f : 1f);
        }
        c.Compile();
        return c;
    }
}
