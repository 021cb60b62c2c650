namespace Islefall.Platform.Scenes;

/// <summary>Lets a background preparation report how far it is, from 0 to 1.</summary>
public sealed class SceneProgress
{
    private float _value;

    internal SceneProgress(CancellationToken cancellation) => Cancellation = cancellation;

    public CancellationToken Cancellation { get; }

    public float Value => Volatile.Read(ref _value);

    public void Report(float fraction) => Volatile.Write(ref _value, Math.Clamp(fraction, 0f, 1f));
}
