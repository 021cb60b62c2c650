using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>How far along the aim ray the head looks.</summary>
    public const float LookAtDistance = 100f;

    /// <summary>
    /// The head follows the aim while the camera looks forward; looking back it keeps the last forward point.
    /// Another peer's copy has no aim of its own here (its look weight is 0), so it skips the camera ray.
    /// </summary>
    protected override void OnAnimatorIK(int layer)
    {
        if (!IsMine || _animator == null || _charCtrl == null || !_charCtrl.Enabled || !isGroundedTemp || _getOnBike) return;
        if (m_mainCam != null && CameraLooksForward())
        {
            var ray = m_mainCam.ScreenPointToRay(new Vector2(m_mainCam.PixelWidth / 2, m_mainCam.PixelHeight / 2));
            templookAtPos = ray.GetPoint(LookAtDistance);
        }
        _animator.SetLookAtPosition(templookAtPos);
        _animator.SetLookAtWeight(lookIKweight, bodyWeight, headWeight, eyesWeight, clampWeight);
    }

    private bool CameraLooksForward()
    {
        var yaw = MathEx.Wrap360(m_mainCam!.Transform.LocalEulerAngles.Y);
        return yaw <= 90f || yaw >= 270f;
    }
}
