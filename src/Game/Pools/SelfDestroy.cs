using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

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
