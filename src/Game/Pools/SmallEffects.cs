using Islefall.Platform;

namespace Islefall.Game;

/// <summary>A wreck's crash: one random clip (never the first) on its first frame, gone ten seconds later.</summary>
public sealed class SelfDestroy : Component
{
    public const float Lifetime = 10f;

    public AudioSource? aSource;
    public AudioClip[] crashsound = Array.Empty<AudioClip>();

    protected override void Start()
    {
        aSource = GetComponent<AudioSource>();
        if (aSource != null && crashsound.Length >= 2) aSource.PlayOneShot(crashsound[Host.Random.Range(1, crashsound.Length - 1)]);
        SceneObject.Destroy(SceneObject, Lifetime);
    }
}

/// <summary>A puff of smoke each time its object is enabled.</summary>
public sealed class ParticleImpactEnable : Component
{
    public ParticleBurst? smoke;

    protected override void OnEnable() => smoke?.Emit();
}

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
