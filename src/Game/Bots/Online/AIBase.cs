using Islefall.Game.Net;
using Islefall.Platform.Navigation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>What every online bot carries: hit points, its name, its last attacker, and who decides for it.</summary>
public abstract class AIBase : Component
{
    public const int FullHP = 100;

    /// <summary>Death by the outside-zone damage.</summary>
    public const byte PoisonDeath = 4;

    public byte ModelID;
    public int HP = FullHP, MaxHP = FullHP;
    public int poisonGasCount;
    public int AIMaskIndex = -1;
    public string AIID = "";
    public string enemyID = "";
    public bool isInjuredEsc;
    public bool IsBornOnPlain;
    public bool IsEscapeToSafe { get; set; }
    public bool NoBoatToEsc { get; set; }
    public bool IsSail { get; set; }
    public float oriSpeed { get; set; }
    public byte deathReason;

    public NavAgent? nav;
    public AIAnim? aiAnim;
    public NetView? netView;

    public bool IsPoisoning => poisonGasCount > 0;

    /// <summary>True when this peer decides for the bot: its view's owner, or always outside a room.</summary>
    public bool IsMine => netView == null || netView.IsMine;

    public void SetDestination(System.Numerics.Vector3 position)
    {
        if (!IsMine || nav is not { Enabled: true } agent) return;
        agent.IsStopped = false;
        agent.SetDestination(position);
        aiAnim?.SetRun(true);
    }
}
