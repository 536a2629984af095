using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.App.Roses;

/// <summary>
/// The rose module. Its data side finds roses in the account copy, keeps track of the rose on
/// show (the current rose), builds a rose's model from the parts its genes choose, colours it,
/// and renders small pictures of roses (icons) for the list screens.
/// </summary>
public sealed partial class FlowerModule : GameModule
{
    /// <summary>The icon rig: a private camera with its own rose root.</summary>
    internal const int IconRigResId = 9;

    /// <summary>The ornament a rose in full bloom carries on its petal attach point.</summary>
    internal const int FullBloomResId = 25;

    /// <summary>The model of a rose that has never been fed.</summary>
    internal const int SeedResId = 29;

    /// <summary>From this feeding streak on the shown rose carries the full-bloom ornament.</summary>
    internal const int FullBloomStreak = 100;

    internal const string CreateErrorText = "花创建错误!!!";

    internal const string IconLayerName = "FlowerIcon";

    /// <summary>The glow behind the rose on the main page.</summary>
    internal const string BackdropPath = "Models/Rose/Backdrop";

    /// <summary>Drawn when a colour gene has no row or its text is not RRGGBBAA: the parts' own colours, untinted.</summary>
    internal static readonly Color FallbackColor = Color.White;

    public static readonly Vector3 SeedPosition = new(0, 34, 0);

    internal static readonly Vector3 IconSeedPosition = new(-5, -20, 0);

    internal static readonly Vector3 IconSeedScale = new(4, 4, 4);

    private readonly NetModule _net;
    private readonly AppUser _user;
    private readonly AccountCopy _account;
    private readonly UserModule _userModule;
    private readonly UIManager _ui;
    private readonly LedgerKeyPin _keyPin;

    internal FlowerModule(NetModule net, AppUser user, AccountCopy account, UserModule userModule, UIManager ui, LedgerKeyPin keyPin)
    {
        _keyPin = keyPin;
        _net = net;
        _user = user;
        _account = account;
        _userModule = userModule;
        _ui = ui;
        Icons = new RoseIconCache(this);
    }

    /// <summary>The pictures of roses in the lists, made on demand and kept (see <see cref="RoseIconCache"/>).</summary>
    public RoseIconCache Icons { get; }

    /// <summary>Id of the rose on show: the current rose. Kept in the account copy, so a change goes out to the bound screens.</summary>
    public int currentFlowerId
    {
        get => _account.CurrentRoseId;
        set => _account.SetCurrentRose(value);
    }

    /// <summary>Root object of the model on show (the stem, or the seed); owned by this module.</summary>
    public GameObject? currentShowFlowerObj;

    /// <summary>The glow behind the rose on show (none behind a seed); goes with the model.</summary>
    public RoseBackdrop? ShownBackdrop { get; private set; }

    /// <summary>Single-rose requests waiting for their answer, by rose id.</summary>
    public readonly Dictionary<int, RoseDataGetDelegate> mRoseDataCallBack = new();

    /// <summary>Where the next icon rig stands; the rigs step along a diagonal, far from the stage.</summary>
    public int xStartPos = 1000;

    public int yStartPos = -1000;

    public int distance = 100;

    public static FlowerModule Instance => AppSession.Current.FlowerModule;

    /// <summary>Registers the answer handlers of the rose requests (see the actions part of this class).</summary>
    public override GameModule Init()
    {
        RegisterActionHandlers();
        return this;
    }

    public int GetCurrentFlowerID() => currentFlowerId;

    /// <summary>The first rose of the account with that id; none when the account has no such rose.</summary>
    public RoseData? GetFlowerInfoByID(int id) => _account.Find(id);

    public RoseData? GetCurrentShowFlower() => GetFlowerInfoByID(currentFlowerId);

    /// <summary>
    /// Builds <paramref name="rd"/> on the stage and makes it the current rose, replacing the model on show.
    /// A rose never fed is drawn as its seed; from a streak of 100 the rose carries the full-bloom ornament.
    /// The screens bound to the account copy show the new current rose once it stands on the stage.
    /// </summary>
    public void ShowFlower(RoseData? rd)
    {
        if (rd is null) return;
        using var batch = _account.Batch();
        BuildShownFlower(rd);
    }

    private void BuildShownFlower(RoseData rd)
    {
        ClearShown();
        currentFlowerId = rd.id;

        var root = StageRoot();
        if (rd.feedingContinues != 0)
        {
            var stem = AssembleFlower(rd, root);
            if (stem is not null)
            {
                currentShowFlowerObj = stem;
                ShownBackdrop = CreateBackdrop(root, stem, PetalColorOf(rd.petalColor));
                Enliven(rd, stem);
                if (rd.feedingContinues >= FullBloomStreak)
                {
                    var anchor = PetalAnchor(stem);
                    if (ResourceManager.Instance.GetResourceById(FullBloomResId, anchor) is null)
                        GameDebug.LogError("Rose " + rd.id + ": the full-bloom ornament (resource " + FullBloomResId + ") holds no object");
                }
                return;
            }
            GameDebug.LogWarning("Rose " + rd.id + " has no stem; it is shown as a seed");
        }

        _shownId = rd.id;
        _shownLevel = 0;
        var seed = CreateSeed(root);
        if (seed is null)
        {
            GameDebug.LogError("Rose " + rd.id + ": the seed model (resource " + SeedResId + ") holds no object; nothing is shown");
            return;
        }
        seed.Transform.LocalPosition = SeedPosition;
        seed.Transform.LocalRotation = Quaternion.Identity;
        currentShowFlowerObj = seed;
    }

    /// <summary>Shows the account's first rose; with an empty rose list the stage is cleared (the current id stays).</summary>
    public void ShowDefaultFlower()
    {
        var roses = _user.mAccountData?.roseList;
        if (roses is null) return;
        if (roses.Count > 0)
        {
            ShowFlower(roses[0]);
            return;
        }
        ClearShown();
    }

    /// <summary>Destroys the model on show and what goes with it.</summary>
    private void ClearShown()
    {
        if (currentShowFlowerObj is not null)
        {
            currentShowFlowerObj.Destroy();
            currentShowFlowerObj = null;
        }
        if (ShownBackdrop is not null)
        {
            ShownBackdrop.GameObject.Destroy();
            ShownBackdrop = null;
        }
        ShownLife = null;
    }

    /// <summary>The glow behind the bloom of <paramref name="stem"/>, coloured for its petals; none (logged) when its model is missing.</summary>
    public static RoseBackdrop? CreateBackdrop(Transform? root, GameObject stem, Color petals)
    {
        var backdrop = ResourceManager.Instance.GetUIResByPath(BackdropPath);
        var glow = backdrop?.GetComponent<RoseBackdrop>();
        if (backdrop is null || glow is null)
        {
            GameDebug.LogWarning("No backdrop glow at " + BackdropPath + "; the rose stands on the bare page");
            backdrop?.Destroy();
            return null;
        }
        if (root is not null) backdrop.Transform.SetParent(root, worldPositionStays: false);
        var bloom = PetalAnchor(stem).Position;
        var local = root is null ? bloom : Vector3.Transform(bloom, Invert(root.LocalToWorld));
        backdrop.Transform.LocalPosition = local + glow.Offset;
        glow.SetPetalColour(petals);
        return glow;
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// One model part: the gene row <paramref name="id"/>'s model (its Content followed by the id), instantiated and,
    /// when <paramref name="parent"/> is given, placed under it, keeping its world placement only when
    /// <paramref name="isworld"/> is set. None, logged, when the row is missing or its model loads nothing.
    /// </summary>
    public GameObject? CreateFlowerObject(int id, Transform? parent, bool isworld)
    {
        var row = ResourceManager.Instance.GetFlowerGENEById(id);
        if (row is null)
        {
            GameDebug.LogError(CreateErrorText);
            GameDebug.LogError("The gene table has no row " + id);
            return null;
        }
        var path = string.Format(CultureInfo.InvariantCulture, "{0}{1}", row.Content, row.ID);
        var template = EngineContext.Running.Resources.LoadTemplate(path);
        if (template is null)
        {
            GameDebug.LogError(CreateErrorText);
            GameDebug.LogError("No model at " + path + " (gene " + id + ")");
            return null;
        }
        var part = EngineContext.Running.World.Instantiate(template);
        if (parent is not null) part.Transform.SetParent(parent, worldPositionStays: isworld);
        return part;
    }

    /// <summary>
    /// Builds the full model of <paramref name="rd"/> under <paramref name="root"/>: stem, petals and stamen on the
    /// stem's petal attach point, both leaves on its leaf points, all coloured with the petal colour, the bloom in
    /// the pose of the rose's growth stage. Returns the stem, or none when the stem yields no object (the other
    /// parts are then not built).
    /// </summary>
    public GameObject? AssembleFlower(RoseData rd, Transform? root)
    {
        var stem = CreateFlowerObject(rd.scapeShape, root, false);
        if (stem is null) return null;

        var s = stem.GetComponent<FlowerSetting>();
        if (s is null) GameDebug.LogWarning("Stem " + rd.scapeShape + " has no FlowerSetting; its parts go on the stem itself");
        var petalPoint = AttachPoint(s?.PetalTransform, stem, rd.scapeShape, "petal");
        var leftPoint = AttachPoint(s?.LeftleafTransform, stem, rd.scapeShape, "left leaf");
        var rightPoint = AttachPoint(s?.RightleafTransform, stem, rd.scapeShape, "right leaf");

        var color = PetalColorOf(rd.petalColor);

        var petals = CreateFlowerObject(rd.petalShape, petalPoint, false);
        FlowerSetting? ps = null;
        if (petals is not null)
        {
            ps = SettingOf(petals, rd.petalShape);
            ps?.init(color, true, rd.petalClose, rd.petalCountInner, rd.petalCountOuter);
        }

        var stamen = CreateFlowerObject(rd.stamenShape, petalPoint, false);
        if (stamen is not null)
        {
            var ss = SettingOf(stamen, rd.stamenShape);
            if (ss is not null)
            {
                ss.SetStamen(rd.stamenShape - Gene.stamenShape);
                ss.init(color, false, 1, 1, 1);
            }
        }

        CreateFlowerObject(rd.leafShape, leftPoint, false);
        CreateFlowerObject(rd.leafShape, rightPoint, false);
        // Within the full model the bloom opens with the days of feeding.
        if (StageOf(rd) is { } stage) ApplyStage(ps, petalPoint, stage);
        return stem;
    }

    /// <summary>
    /// A new icon rig standing at the next place of the diagonal, with <paramref name="rd"/> rendered into its
    /// <see cref="FlowerModel2UI.OutTexture"/>; the rig is switched off once the picture is taken. The caller owns the rig
    /// and destroys it with the screen that shows the picture.
    /// </summary>
    public FlowerModel2UI CreateFlowerIcon(RoseData rd) => CreateFlowerIcon(rd, null);

    /// <summary>
    /// As <see cref="CreateFlowerIcon(RoseData)"/>, rendering into <paramref name="into"/> when it is given: that texture
    /// stays its caller's (the icon cache's), the rig does not release it.
    /// </summary>
    public FlowerModel2UI CreateFlowerIcon(RoseData rd, Velloria.Engine.Resources.RenderTexture? into)
    {
        var host = AppMain.Ins?.GameObject?.Transform;
        var rig = ResourceManager.Instance.GetResourceById(IconRigResId, host);
        if (rig is null)
        {
            GameDebug.LogError("The icon rig (resource " + IconRigResId + ") holds no object; a bare rig without a camera is used");
            rig = new GameObject("IconRig");
            if (host is not null && host.GameObject.World is not null) rig.Transform.SetParent(host);
            else EngineContext.Running.World.AddRoot(rig);
        }
        rig.Transform.LocalPosition = new Vector3(xStartPos, yStartPos, 0);
        xStartPos += distance;
        yStartPos += distance;
        rig.Transform.LocalRotation = Quaternion.Identity;
        rig.Transform.LocalScale = Vector3.One;

        var icon = rig.GetComponent<FlowerModel2UI>();
        if (icon is null)
        {
            GameDebug.LogError("The icon rig has no FlowerModel2UI; one is added");
            icon = rig.AddComponent<FlowerModel2UI>();
        }
        icon.AddFlowerModel(rd, into);
        icon.SwitchOffAfterRender();
        return icon;
    }

    /// <summary>A colour from eight hexadecimal digits RRGGBBAA; any other text is logged and gives white.</summary>
    public static Color HexToColor(string? hex)
    {
        var s = hex?.Trim();
        if (s is null || s.Length != 8 || !IsHex(s))
        {
            GameDebug.LogError("Colour '" + hex + "' is not RRGGBBAA; white is used");
            return FallbackColor;
        }
        return new Color(
            (float)(HexByte(s, 0) / 255.0),
            (float)(HexByte(s, 2) / 255.0),
            (float)(HexByte(s, 4) / 255.0),
            (float)(HexByte(s, 6) / 255.0));
    }

    /// <summary>
    /// The two halves of a rose's gene label: the id in decimal, padded with zeros to eight digits; its first four
    /// and its last four characters (a longer id loses its middle).
    /// </summary>
    public string[] GetGeneStrings(int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        while (text.Length < 8) text = "0" + text;
        return [text[..4], text[^4..]];
    }

    /// <summary>The petal colour of gene row <paramref name="petalColor"/>; white, logged, when the row is missing.</summary>
    public static Color PetalColorOf(int petalColor)
    {
        var row = ResourceManager.Instance.GetFlowerGENEById(petalColor);
        if (row is not null) return HexToColor(row.Content);
        GameDebug.LogError("The gene table has no colour row " + petalColor + "; white is used");
        return FallbackColor;
    }

    /// <summary>A new seed model under <paramref name="root"/>, keeping the local placement its model stores.</summary>
    public static GameObject? CreateSeed(Transform? root)
    {
        var seed = ResourceManager.Instance.GetResourceById(SeedResId);
        if (seed is not null && root is not null) seed.Transform.SetParent(root, worldPositionStays: false);
        return seed;
    }

    /// <summary>Where the petals, the stamen and the ornament go on a built stem.</summary>
    internal static Transform PetalAnchor(GameObject stem) =>
        stem.GetComponent<FlowerSetting>()?.PetalTransform ?? stem.Transform;

    private static Transform? StageRoot()
    {
        var root = AppMain.Ins?.FlowerRoot;
        if (root is not null) return root.Transform;
        GameDebug.LogWarning("There is no rose root; the rose is placed at the top of the scene");
        return null;
    }

    private static Transform AttachPoint(Transform? point, GameObject stem, int gene, string what)
    {
        if (point is not null) return point;
        GameDebug.LogWarning("Stem " + gene + " has no " + what + " attach point; the part goes on the stem itself");
        return stem.Transform;
    }

    private static FlowerSetting? SettingOf(GameObject part, int gene)
    {
        var setting = part.GetComponent<FlowerSetting>();
        if (setting is null) GameDebug.LogWarning("Part " + gene + " has no FlowerSetting; it keeps the model's own look");
        return setting;
    }

    private static bool IsHex(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static int HexByte(string s, int start) =>
        int.Parse(s.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
