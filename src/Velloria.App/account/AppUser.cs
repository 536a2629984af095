using System;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;

namespace Velloria.App.Account;

/// <summary>
/// The device's one local user: the phone number and credential that survive between runs, the
/// sign-in token and device identity that every request carries, and the copy of the signed-in
/// user's account that the rose screens read. Roses arriving in an account have their gene indexes
/// turned into gene-table ids here, once per rose record.
/// The phone number is a plain setting; the credential lives in the <see cref="CredentialStore"/> only
/// (the system's secret store, or the sealed file).
/// </summary>
public sealed class AppUser
{
    public const string phoneStr = "phone";
    public const string pwdStr = "pwd";
    public const string localFile = "account.dat";

    /// <summary>The language text of the country sent with the account requests.</summary>
    private const int CountryTextId = 13;

    /// <summary>The phone number as sent to the servers: the country calling code followed by the typed digits.</summary>
    public string phone = string.Empty;

    /// <summary>The sign-in token of the last activation answer; never stored.</summary>
    public string token = string.Empty;

    /// <summary>The credential of the last activation answer, sent back for automatic re-activation.</summary>
    public string pwd = string.Empty;

    public string deviceId = string.Empty;

    public string country = string.Empty;

    private readonly TableManager _tables;
    private readonly AccountCopy _copy;

    private AccountData? accountData;

    private bool hasUser;

    /// <param name="copy">Where every replacement of the account copy goes out to the screens.</param>
    internal AppUser(TableManager tables, AccountCopy copy)
    {
        _tables = tables;
        _copy = copy;
    }

    public static AppUser Instance => AppSession.Current.User;

    /// <summary>The account copy as screens bind to it.</summary>
    public AccountCopy Account => _copy;

    /// <summary>True when a stored phone number was found at start.</summary>
    public bool HasUser => hasUser;

    /// <summary>
    /// The current account copy. Setting it replaces the copy and converts the genes of every rose in
    /// it that has not been converted yet (<see cref="CreateRoseData"/>); a missing rose list stays missing.
    /// The new copy then goes out to the screens bound to it (<see cref="Account"/>).
    /// </summary>
    public AccountData? mAccountData
    {
        get => accountData;
        set
        {
            accountData = value;
            var roses = value?.roseList;
            if (roses is not null)
            {
                for (var i = 0; i < roses.Count; i++)
                {
                    if (roses[i] is { } rose) roses[i] = CreateRoseData(rose);
                }
            }
            _copy.Replace(value);
        }
    }

    /// <summary>The setting that says someone has signed in on this installation before (kept through sign-out).</summary>
    public const string SignedInBeforeKey = "signedInBefore";

    /// <summary>True once someone has signed in on this installation, even if they signed out since.</summary>
    public static bool SignedInBefore => EngineContext.Running.Settings.GetInt(SignedInBeforeKey) == 1;

    /// <summary>Loads the stored user. Runs once at start-up, before start-up asks <see cref="HasUser"/>.</summary>
    public void Start()
    {
        var engine = EngineContext.Running;
        phone = engine.Settings.GetString(phoneStr);
        pwd = LoadCredential();
        deviceId = engine.DeviceUniqueIdentifier;
        var countryRow = _tables.Select<LanguageStringTable>(CountryTextId);
        if (countryRow is null) GameDebug.LogWarning("Language text " + CountryTextId + " (country) is missing; no country is sent");
        country = countryRow?.Content ?? string.Empty;
        if (phone.Length > 0) hasUser = true;
    }

    /// <summary>Stores the phone number (a plain setting) and the credential (the credential store, written in the background).</summary>
    public void SaveData()
    {
        var settings = EngineContext.Running.Settings;
        CredentialStore.ForRunningEngine().Write(pwdStr, pwd); // queued before the settings
        settings.SetString(phoneStr, phone);
        settings.SetInt(SignedInBeforeKey, 1);
        settings.DeleteKey(pwdStr);
        settings.Save();
    }

    /// <summary>
    /// Sign-out: removes the stored phone number and credential, and empties the account copy's gift and
    /// rose lists. The fields in memory keep their values until the next sign-in overwrites them.
    /// </summary>
    public void Exit()
    {
        var settings = EngineContext.Running.Settings;
        settings.DeleteKey(phoneStr);
        settings.DeleteKey(pwdStr);
        settings.Save();
        CredentialStore.ForRunningEngine().Delete(pwdStr);
        accountData?.giftList?.Clear();
        accountData?.roseList?.Clear();
        _copy.Touch();
    }

    /// <summary>
    /// Turns the gene indexes of a rose from the server into gene-table ids, in place, and returns the
    /// same record. The stamen shape follows the received petal shape, so it is computed before the
    /// petal shape changes. A record is converted once: a second call leaves it as it is.
    /// </summary>
    public RoseData CreateRoseData(RoseData rosedata)
    {
        ArgumentNullException.ThrowIfNull(rosedata);
        if (rosedata.genesConverted) return rosedata;
        rosedata.stamenShape = rosedata.petalShape + 100;
        rosedata.petalShape += 1000;
        rosedata.petalColor += 1300;
        rosedata.stamenColor += 200;
        rosedata.scapeShape += 2000;
        rosedata.leafShape += 3200;
        rosedata.genesConverted = true;
        return rosedata;
    }

    /// <summary>No per-frame work.</summary>
    public void Update() { }

    /// <summary>
    /// The stored credential, read once at start-up (see <see cref="CredentialStore.Read"/>). One kept in
    /// the plain settings by an earlier version is moved into the credential store (unless that holds one
    /// already) and deleted from the settings.
    /// </summary>
    private static string LoadCredential()
    {
        var settings = EngineContext.Running.Settings;
        var store = CredentialStore.ForRunningEngine();
        var credential = store.Read(pwdStr);
        if (!settings.HasKey(pwdStr)) return credential;

        var plain = settings.GetString(pwdStr);
        if (credential.Length == 0 && plain.Length > 0)
        {
            credential = plain;
            store.Write(pwdStr, plain);
        }
        settings.DeleteKey(pwdStr);
        settings.Save();
        return credential;
    }
}
