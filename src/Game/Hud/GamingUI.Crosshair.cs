using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    /// <summary>Spreads the crosshair arms by the playing character's <c>aimOffsetValue</c>; without a character they stay.</summary>
    public void AimOffset()
    {
        var character = MatchGlance.PlayingCharacter;
        if (character == null || !SceneObject.Exists(character)) return;
        // The crosshair's own animation opens the arms a little more while running or firing.
        SpreadArms(character.aimOffsetValue + (aim?.GetComponent<AimMarkAnimation>()?.Spread ?? 0f));
    }

    /// <summary>Places the four arms <paramref name="v"/> reference units out from their rest positions.</summary>
    public void SpreadArms(float v)
    {
        upPosOffset = new Vector3(upPos.X, upPos.Y + v, upPos.Z);
        downPosOffset = new Vector3(downPos.X, downPos.Y - v, downPos.Z);
        rightPosOffset = new Vector3(rightPos.X + v, rightPos.Y, rightPos.Z);
        leftPosOffset = new Vector3(leftPos.X - v, leftPos.Y, leftPos.Z);
        Place(up, upPosOffset);
        Place(down, downPosOffset);
        Place(right, rightPosOffset);
        Place(left, leftPosOffset);
    }

    /// <summary>The arms and the centre take the on-target colour while the aim rests on an enemy.</summary>
    public void AimColorChange(bool isAim)
    {
        var color = isAim ? aimEnemy : notAimEnemy;
        Tint(up, color);
        Tint(down, color);
        Tint(left, color);
        Tint(right, color);
        Tint(mid, color);
    }

    private static void Tint(UiImage? part, Color color)
    {
        if (part != null) part.Color = color;
    }

    /// <summary>
    /// An element's position as the crosshair rules read it: reference units from its anchor, x to the right and
    /// y upwards (the interface's own y grows downwards), so a larger y is higher on the screen.
    /// </summary>
    public static Vector3 PoseOf(Component? element)
    {
        var rect = element?.GetComponent<UiRect>();
        return rect == null ? Vector3.Zero : new Vector3(rect.Position.X, -rect.Position.Y, 0f);
    }

    private static void Place(Component? element, Vector3 pose)
    {
        var rect = element?.GetComponent<UiRect>();
        if (rect != null) rect.Position = new Vector2(pose.X, -pose.Y);
    }

    private void TakeArmRestPositions()
    {
        upPos = PoseOf(up);
        downPos = PoseOf(down);
        leftPos = PoseOf(left);
        rightPos = PoseOf(right);
    }
}
