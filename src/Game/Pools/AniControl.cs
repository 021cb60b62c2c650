using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>Showcase characters: every ten seconds one of six idle gestures, drawn at random.</summary>
public sealed class AniControl : Component
{
    public const float Interval = 10f;

    /// <summary>The gestures by their number.</summary>
    public static readonly IReadOnlyList<string> Gestures = new[] { "Salute", "CheckWatch", "WipeMouth", "Smoking", "SexyDance", "HandsOnHips" };

    public Animator? ani;
    public float timer;
    public float random;

    protected override void Start() => ani = GetComponent<Animator>();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        random = Host.Random.Range(0, Gestures.Count - 1);
        if (timer <= Interval) return;
        ani?.SetTrigger(Gestures[(int)random]);
        timer = 0f;
    }
}
