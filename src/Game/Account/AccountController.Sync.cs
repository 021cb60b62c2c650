using Islefall.Game.Services;

namespace Islefall.Game.Account;

public sealed partial class AccountController
{
    private bool _pushInFlight;
    private bool _pushAgain;

    /// <summary>True while the logged-in account lacks local changes (a push failed or has not answered yet).</summary>
    public bool HasPendingChanges =>
        Service?.AccountId is { } id && Host.Settings.GetString(ProfileKeys.AccountPending) == id;

    /// <summary>
    /// A purchase of item <paramref name="index"/> in the list <paramref name="listKey"/> ("ParachuteID",
    /// "GliderID" or "CharacterID"), already booked in the local profile. Logged in, it joins the last known
    /// list and the wallet and ownership go to the account together.
    /// </summary>
    public void RecordPurchase(string listKey, int index)
    {
        if (!IsLoggedIn) return;
        switch (listKey)
        {
            case AccountRecords.ParachuteID: ParachuteIds = AppendOwned(ProfileKeys.ParachuteID, ParachuteIds, index); break;
            case AccountRecords.GliderID: GliderIds = AppendOwned(ProfileKeys.GliderID, GliderIds, index); break;
            case AccountRecords.CharacterID: CharacterIds = AppendOwned(ProfileKeys.CharacterID, CharacterIds, index); break;
            default: throw new ArgumentException($"'{listKey}' is no ownership list.", nameof(listKey));
        }
        MarkChanged();
    }

    /// <summary>The wallet or a list changed locally: logged in, the account receives the whole set.</summary>
    public void MarkChanged()
    {
        if (Service?.AccountId is not { } id) return;
        // Kept in the profile, so a push that never answered is made again after a restart and the next login.
        Host.Settings.SetString(ProfileKeys.AccountPending, id);
        Push();
    }

    /// <summary>
    /// Sends the wallet and the three lists in one update, which the service writes in one transaction. One
    /// push runs at a time: a change made meanwhile is sent when it answers, so a late answer can never put
    /// an older state on the account.
    /// </summary>
    public void Push()
    {
        if (_pushInFlight) { _pushAgain = true; return; }
        CancelScheduled(nameof(RetryPush));
        var s = Host.Settings;
        DataDic.Clear();
        DataDic[AccountRecords.PlayerMoney] = AccountRecords.MoneyText(s.GetFloat(ProfileKeys.Money));
        DataDic[AccountRecords.ParachuteID] = ParachuteIds;
        DataDic[AccountRecords.GliderID] = GliderIds;
        DataDic[AccountRecords.CharacterID] = CharacterIds;
        if (!Begin()) return;
        _pushInFlight = true;
        Service!.UpdateUserData(new Dictionary<string, string>(DataDic), true, () => Answer(OnPushed), e => Answer(() => OnPushFailed(e)));
    }

    /// <summary>A retry of a failed push, scheduled while the account lacks local changes.</summary>
    public void RetryPush()
    {
        if (HasPendingChanges) Push();
    }

    private void OnPushed()
    {
        _pushInFlight = false;
        Host.Log.Info("Update Data Success");
        if (_pushAgain)
        {
            _pushAgain = false;
            Push();
            return;
        }
        Host.Settings.SetString(ProfileKeys.AccountPending, "");
        // Logged out meanwhile: the push landed, and the local profile is no account's copy any more.
        if (IsLoggedIn) GetUserData(Service!.AccountId!);
    }

    private void OnPushFailed(AccountError error)
    {
        _pushInFlight = false;
        _pushAgain = false;
        Host.Log.Warn($"Account push failed: {error.Code} {error.Message}");
        ShowNotice(AccountMessages.NotSynced);
        Schedule(nameof(RetryPush), RetrySeconds);
    }

    private string AppendOwned(string profileKey, string list, int index)
    {
        if (AccountRecords.Contains(list, index)) return list;
        var grown = AccountRecords.Append(list, index);
        Host.Settings.SetString(profileKey, grown);
        return grown;
    }

    /// <summary>
    /// Applies the account's data: the unlock flags and the wallet become the account's. While local changes
    /// wait for a push the local state is the newer one, so the load only refreshes the panels.
    /// </summary>
    public void OnGetUserDataSuccess(IReadOnlyDictionary<string, string> records)
    {
        if (HasPendingChanges || _pushInFlight)
        {
            OnGetDataSuccessEvent?.Invoke();
            return;
        }
        var s = Host.Settings;
        for (var i = 0; i <= ProfileKeys.CharacterIndexMax; i++) s.SetInt(ProfileKeys.CharacterUnlocked(i), 0);
        for (var i = 0; i <= ProfileKeys.UnlockIndexMax; i++)
        {
            s.SetInt(ProfileKeys.Indexed(ProfileKeys.UnlockParachute, i), 0);
            s.SetInt(ProfileKeys.Indexed(ProfileKeys.UnlockGlider, i), 0);
        }
        // An account made elsewhere may lack records: it is treated as a new one and given them.
        var missing = new List<int>();
        string Record(int initIndex)
        {
            if (records.TryGetValue(AccountRecords.InitKeys[initIndex], out var v)) return v;
            missing.Add(initIndex);
            return AccountRecords.InitValues[initIndex];
        }
        ParachuteIds = Record(0);
        CharacterIds = Record(1);
        var money = AccountRecords.ParseMoney(Record(2)) ?? AccountRecords.ParseMoney(AccountRecords.NewMoney)!.Value;
        GliderIds = Record(3);

        s.SetString(ProfileKeys.ParachuteID, ParachuteIds);
        HadParachuteIndex = ParachuteIds.Split(AccountRecords.Separator);
        foreach (var i in AccountRecords.Indices(ParachuteIds, ProfileKeys.UnlockIndexMax)) s.SetInt(ProfileKeys.Indexed(ProfileKeys.UnlockParachute, i), 1);
        s.SetString(ProfileKeys.GliderID, GliderIds);
        HadGliderIndex = GliderIds.Split(AccountRecords.Separator);
        foreach (var i in AccountRecords.Indices(GliderIds, ProfileKeys.UnlockIndexMax)) s.SetInt(ProfileKeys.Indexed(ProfileKeys.UnlockGlider, i), 1);
        s.SetString(ProfileKeys.CharacterID, CharacterIds);
        HadCharacterIndex = CharacterIds.Split(AccountRecords.Separator);
        foreach (var i in AccountRecords.Indices(CharacterIds, ProfileKeys.CharacterIndexMax)) s.SetInt(ProfileKeys.CharacterUnlocked(i), 1);
        s.SetFloat(ProfileKeys.Money, money);
        KeepChosenOwned();
        Host.Instances.Get<AccountSession>()?.Remember(s);

        if (missing.Count > 0)
            InitPlayerData(missing.Select(i => AccountRecords.InitKeys[i]).ToArray(), missing.Select(i => AccountRecords.InitValues[i]).ToArray());
        OnGetDataSuccessEvent?.Invoke();
        ShowLoading(false);
        if (LoginObj is { ActiveSelf: true }) LoginObj.SetActive(false);
    }

    // A chosen item the account does not own falls back to the first free one, so a match never shows an item not owned.
    private void KeepChosenOwned()
    {
        var s = Host.Settings;
        if (s.GetInt(ProfileKeys.Indexed(ProfileKeys.UnlockParachute, s.GetInt(ProfileKeys.Parachute))) != 1) s.SetInt(ProfileKeys.Parachute, 0);
        if (s.GetInt(ProfileKeys.CharacterUnlocked(s.GetInt(ProfileKeys.Skin))) != 1) s.SetInt(ProfileKeys.Skin, 0);
        if (s.GetInt(ProfileKeys.Indexed(ProfileKeys.UnlockGlider, s.GetInt(ProfileKeys.Glider))) != 1 && s.GetInt(ProfileKeys.UseGlider) == 1)
            s.SetInt(ProfileKeys.UseGlider, 0);
    }
}
