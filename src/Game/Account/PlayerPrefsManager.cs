using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;

namespace Islefall.Game.Account;

/// <summary>
/// Seeds the profile's defaults at start and offers typed accessors for the wallet and the first generation
/// of ownership keys. Lives from its creation to the end of the game, across scene changes.
/// </summary>
public sealed class PlayerPrefsManager : Component
{
    /// <summary>Name of the dump section that lists the profile.</summary>
    public const string StateSection = "profile";

    /// <summary>The game's instance, or null before one was created.</summary>
    public static PlayerPrefsManager? Instance => Instances.Get<PlayerPrefsManager>();

    private SettingsStore Store => Host.Settings;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        Init();
        Host.State.Register(StateSection, () => ProfileSnapshot.Capture(Host.Settings));
    }

    protected override void OnDestroy()
    {
        Host.Instances.Clear(this);
        Host.State.Unregister(StateSection);
    }

    /// <summary>Marks the first item of each part as owned, keeps this object across scenes and seeds the sliders' keys.</summary>
    public void Init()
    {
        SetHasParachute(0);
        SetHasHead(0);
        SetHasHair(0);
        SetHasAcc(0);
        SetHasBody(0);
        SceneObject.KeepAcrossScenes();
        if (!Store.HasKey(ProfileKeys.Volume)) Store.SetFloat(ProfileKeys.Volume, ProfileKeys.DefaultVolume);
        if (!Store.HasKey(ProfileKeys.LingMin)) Store.SetFloat(ProfileKeys.LingMin, ProfileKeys.DefaultLingMin);
    }

    public void AddMoney(float count) => Store.SetFloat(ProfileKeys.Money, GetMoney() + count);

    /// <summary>Takes money from the wallet; the wallet may go below zero.</summary>
    public void SubtractMoney(float count) => Store.SetFloat(ProfileKeys.Money, GetMoney() - count);

    public float GetMoney() => Store.GetFloat(ProfileKeys.Money);

    public void SetUseParachute(int index) => Store.SetInt(ProfileKeys.Parachute, index);

    public void SetUseHead(int index) => Store.SetInt(ProfileKeys.Head, index);

    public void SetUseHair(int index) => Store.SetInt(ProfileKeys.Hair, index);

    public void SetUseAcc(int index) => Store.SetInt(ProfileKeys.Acc, index);

    public void SetUseBody(int index) => Store.SetInt(ProfileKeys.Body, index);

    public int GetUseParachute() => Store.GetInt(ProfileKeys.Parachute);

    public int GetUseHead() => Store.GetInt(ProfileKeys.Head);

    public int GetUseHair() => Store.GetInt(ProfileKeys.Hair);

    public int GetUseAcc() => Store.GetInt(ProfileKeys.Acc);

    public int GetUseBody() => Store.GetInt(ProfileKeys.Body);

    public void SetHasParachute(int index) => SetHas(ProfileKeys.Parachute, index);

    public void SetHasHead(int index) => SetHas(ProfileKeys.Head, index);

    public void SetHasHair(int index) => SetHas(ProfileKeys.Hair, index);

    public void SetHasAcc(int index) => SetHas(ProfileKeys.Acc, index);

    public void SetHasBody(int index) => SetHas(ProfileKeys.Body, index);

    public int GetHasParachute(int index) => GetHas(ProfileKeys.Parachute, index);

    public int GetHasHead(int index) => GetHas(ProfileKeys.Head, index);

    public int GetHasHair(int index) => GetHas(ProfileKeys.Hair, index);

    public int GetHasAcc(int index) => GetHas(ProfileKeys.Acc, index);

    public int GetHasBody(int index) => GetHas(ProfileKeys.Body, index);

    private void SetHas(string prefix, int index) => Store.SetInt(ProfileKeys.Indexed(prefix, index), 1);

    private int GetHas(string prefix, int index) => Store.GetInt(ProfileKeys.Indexed(prefix, index));
}
