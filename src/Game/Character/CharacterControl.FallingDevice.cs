using Islefall.Game.Account;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Handler names of the parachute's calls, which are also the call names on the wire.</summary>
    public const string SetParachuteMetsCall = "SetParachuteMets", DestroyParachuteCall = "DestroyParachute";

    /// <summary>The camera's clip planes once landed: the far plane pulled in for the view on foot.</summary>
    public const float LandedFarClip = 300f, LandedNearClip = 0.3f;

    /// <summary>The animator layer of the raised rifle, silenced while control is taken away.</summary>
    public const int RifleLayer = 1;

    /// <summary>Whether the profile asks to start on a glider.</summary>
    private bool ProfileUsesGlider => Host.Settings.GetInt(ProfileKeys.UseGlider, 0) != 0;

    partial void PrepareFallingDevice()
    {
        var handled = false;
        PrepareOnlineFallingDevice(ref handled);
        if (handled) return;
        var offline = OfflineMatchController.Instance;
        if (offline == null || offline.isWait) return;
        if (ProfileUsesGlider)
        {
            var onGlider = false;
            StartOnGlider(ref onGlider);
            if (onGlider) return;
            // Until gliders fly, a glider profile jumps under its parachute rather than with no device.
        }
        NetSetParachuteMatAndStatus(Host.Settings.GetInt(ProfileKeys.Parachute, 0), true);
    }

    // ---- glider and online hooks, filled with the glider and with online play ----

    /// <summary>
    /// Glider: disables the head collider, creates <see cref="CharacterBase.gliderPre"/> as
    /// <see cref="currGlide"/> and mounts it unless broken; sets <paramref name="onGlider"/> once mounted.
    /// </summary>
    partial void StartOnGlider(ref bool onGlider);

    /// <summary>Online: the owner creates the networked glider and sends the device to every copy.</summary>
    partial void PrepareOnlineFallingDevice(ref bool handled);

    /// <summary>Online: the online controller's landing event.</summary>
    partial void RaiseOnlineParachuteEvent();

    /// <summary>Online: the start of the match and the zone for the owner at the first ground contact.</summary>
    partial void OnlineFirstContact();

    // ---- the parachute ----

    /// <summary>Every copy shows or hides the parachute in the look of <paramref name="index"/>.</summary>
    public void NetSetParachuteMatAndStatus(int index, bool shown)
    {
        if (_netChar != null) _netChar.NetSetParachuteMatAndStatus(index, shown);
        else SetParachuteMets(index, shown);
    }

    /// <summary>Every copy destroys its parachute.</summary>
    public void NetDestroyParachute()
    {
        if (_netChar != null) _netChar.NetDestroyParachute();
        else DestroyParachute();
    }

    /// <summary>
    /// Shows or hides <see cref="CharacterBase.parachuteTemp"/> dressed in the look of <paramref name="index"/>;
    /// a number outside the looks the character carries keeps the parachute's own look.
    /// </summary>
    public void SetParachuteMets(int index, bool shown)
    {
        if (!SceneObject.Exists(parachuteTemp)) return;
        parachuteTemp.SetActive(shown);
        if (index < 0 || index >= parachuteMats.Length) return;
        var canopy = parachuteTemp.Transform.ChildCount > 1 ? parachuteTemp.Transform.GetChild(1).SceneObject : parachuteTemp;
        var renderer = canopy.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material = parachuteMats[index];
    }

    /// <summary>
    /// Destroys the parachute and forgets it, so a later landing (after leaving a car) does not end a
    /// descent a second time.
    /// </summary>
    public void DestroyParachute()
    {
        if (parachuteTemp != null) SceneObject.Destroy(parachuteTemp);
        parachuteTemp = null;
    }

    // ---- landing ----

    partial void FirstContactDevices()
    {
        if (SceneObject.Exists(parachuteTemp))
        {
            if (IsMine && !ProfileUsesGlider && m_mainCam != null)
            {
                m_mainCam.FarClip = LandedFarClip;
                m_mainCam.NearClip = LandedNearClip;
            }
            if (IsMine && !ProfileUsesGlider && WuXiaoControl.Instance is { } below) below.Transform.LocalScale = WuXiaoControl.LandedScale;
            NetDestroyParachute();
            OfflineMatchController.Instance?.playerParachuteEvent?.Invoke();
            RaiseOnlineParachuteEvent();
        }
        OnlineFirstContact();
    }

    // ---- taking control away and giving it back ----

    /// <summary>Takes control away: no capsule, no cover, no turning, the head and the raised rifle at rest.</summary>
    public void TurnOffCollider()
    {
        if (_charCtrl != null) _charCtrl.Enabled = false;
        atWall = false;
        SetAtThewall(false);
        currentWall = null;
        canRotate = false;
        if (IsMine) lookIKweight = 0f;
        SetRifleLayer(0f);
    }

    /// <summary>Gives control back: the capsule, turning, the head and the raised rifle; pending vaults are dropped.</summary>
    public void TurnOnCollider()
    {
        if (_charCtrl != null) _charCtrl.Enabled = true;
        _jumpOverObstcle = false;
        SetJumpOverObstcle(false);
        _jumpUpHigh = false;
        SetJumpUpHigh(false);
        canRotate = true;
        if (IsMine) lookIKweight = 1f;
        SetRifleLayer(1f);
    }

    private void SetRifleLayer(float weight)
    {
        if (usingRifle && _animator != null && _animator.LayerCount > RifleLayer) _animator.SetLayerWeight(RifleLayer, weight);
    }
}
