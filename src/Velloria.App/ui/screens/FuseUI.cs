using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The fuse screen's view: two slots for the picked roses, the list of roses ready to mate, and the fuse button,
/// which can be pressed only with both slots taken. The slots fill in click order: the first pick takes slot one,
/// and a freed slot one takes the next pick even while slot two is taken. The icon rigs it made are destroyed with
/// the view and whenever the list is rebuilt.
/// </summary>
public sealed class FuseUI : BaseUIInterface
{
    /// <summary>The effect played over the screen after a fuse.</summary>
    public const string FuseEffectPath = "Model/Prefab/FuseEffect";

    /// <summary>The back button (the screen's Close operation stays reachable through the base class).</summary>
    public new UiButton? Close;

    public UiButton? FuseButton;

    /// <summary>Pictures of the first and second pick.</summary>
    public UiTexture? Flower1;

    public UiTexture? Flower2;

    /// <summary>Beside the list's title while roses rest after a fuse: how many, and when the first is back ("2 resting · back in 1 d 3 h").</summary>
    public UiLabel? RestNote;

    /// <summary>One row per rose that may mate.</summary>
    public UiTable? ItemContent;

    public UiScrollView? ScrollView;

    /// <summary>Shown while no rose may mate: says why and what to do.</summary>
    public GameObject? EmptyState;

    /// <summary>The line under the slots: what to do, or what the last fuse brought.</summary>
    public UiLabel? Hint;

    /// <summary>The title over the list, hidden while the preview takes the list's place.</summary>
    public GameObject? ListTitle;

    /// <summary>What a fuse of the two picks may bring: shown in the list's place once both slots are taken.</summary>
    public GameObject? Preview;

    /// <summary>The preview's line while its answer is on the way, or why the fuse would be refused.</summary>
    public UiLabel? PreviewStatus;

    /// <summary>The generation the seed would have.</summary>
    public UiLabel? PreviewGeneration;

    /// <summary>One row per appearance gene: its name and its odds.</summary>
    public UiTable? PreviewGenes;

    /// <summary>Pictures of children drawn from the odds.</summary>
    public UiTexture? Example1;

    public UiTexture? Example2;

    public UiTexture? Example3;

    /// <summary>The line under the slots after a fuse.</summary>
    public const string FusedText = "A new seed is in your bag. Water it to see it sprout.";

    public bool oneAdd;
    public bool twoAdd;
    public int oneId;
    public int twoId;

    /// <summary>The icon rigs of the preview's examples.</summary>
    public readonly List<FlowerModel2UI> previewRigs = new();

    private string _pickHint = string.Empty;

    // One preview request at a time: a refusal does not say which pair it answers, so an answer always belongs to the
    // pair sent last; a pair picked meanwhile is asked for when it comes.
    private bool _previewInFlight;
    private int _sentOne;
    private int _sentTwo;
    private Action<Type>? _onRequestFailed;

    private UIDelegateHandle? _onPick;

    protected override void OnCreate()
    {
        if (Close is not null) Close.Click += OnCloseClick;
        if (FuseButton is not null) FuseButton.Click += OnFuseClick;
        _pickHint = Hint?.Text ?? string.Empty;
        // A picked rose's picture puts it back, as its row would (the list is away while the preview shows).
        if (Flower1 is not null) UiEventListener.Get(Flower1.GameObject).Click += _ => PutBack(oneId);
        if (Flower2 is not null) UiEventListener.Get(Flower2.GameObject).Click += _ => PutBack(twoId);
        _onRequestFailed = OnRequestFailed;
        NetModule.Instance.RequestFailed += _onRequestFailed;
        ShowFlowerList();
    }

    /// <summary>
    /// True when <paramref name="rose"/> may mate at <paramref name="nowUtcTicks"/>: it is no longer a seed and its
    /// cooldown since its last fuse has passed (a time that does not parse counts as long ago; equal counts as ready).
    /// </summary>
    public static bool IsReadyToMate(RoseData rose, long nowUtcTicks)
    {
        if (rose.feedingContinues == 0) return false;
        var elapsed = (nowUtcTicks - LogicMain.GetTimeTick(rose.lastMating)) / 10000.0;
        return !(rose.matingCD > elapsed);
    }

    /// <summary>
    /// Whole minutes, rounded up, that <paramref name="rose"/> still rests after its last fuse at
    /// <paramref name="nowUtcTicks"/>; 0 when it has rested (a time that does not parse counts as long ago).
    /// </summary>
    public static long RestMinutesLeft(RoseData rose, long nowUtcTicks)
    {
        var elapsed = (nowUtcTicks - LogicMain.GetTimeTick(rose.lastMating)) / 10000.0;
        return WaitText.MinutesLeft(rose.matingCD - elapsed);
    }

    /// <summary>Rebuilds the list from the account copy and clears both picks.</summary>
    public void ShowFlowerList()
    {
        SetSlot(Flower1, null);
        SetSlot(Flower2, null);
        oneAdd = twoAdd = false;
        oneId = twoId = 0;
        ShowPreviewPanel(false);
        ItemContent?.Clear();

        var now = NowTicks;
        SetFuseEnabled(false);

        var resting = 0;
        var soonest = long.MaxValue;
        var roses = AppUser.Instance.mAccountData?.roseList;
        if (roses is not null && ItemContent is not null)
        {
            _onPick ??= OnPick;
            for (var i = 0; i < roses.Count; i++)
            {
                if (roses[i] is not { } rose) continue;
                if (!IsReadyToMate(rose, now))
                {
                    if (rose.feedingContinues != 0 && RestMinutesLeft(rose, now) is > 0 and var rest)
                    {
                        resting++;
                        soonest = Math.Min(soonest, rest);
                    }
                    continue;
                }
                var row = RoseRows.Add(ItemContent, rose, i);
                if (row is null) break;
                row.OnSelect = _onPick;
            }
            ItemContent.Reposition();
        }
        ScrollView?.ScrollToStart();
        RoseRows.ShowEmptyState(EmptyState, ItemContent);
        if (RestNote is not null)
            RestNote.Text = resting == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{resting} resting · back in {WaitText.Span(soonest)}");
    }

    // A click on a row: a ticked row leaves its slot; an unticked one takes the first free slot, if there is one.
    private void OnPick(ItemBase item)
    {
        if (item is not FlowerItem row) return;
        if (row.IsChecked)
        {
            row.IsChecked = false;
            if (row.ID == oneId)
            {
                SetSlot(Flower1, null);
                oneAdd = false;
                oneId = 0;
            }
            else if (row.ID == twoId)
            {
                SetSlot(Flower2, null);
                twoAdd = false;
                twoId = 0;
            }
        }
        else if (!oneAdd || !twoAdd)
        {
            row.IsChecked = true;
            var picture = FlowerModule.Instance.GetFlowerInfoByID(row.ID);
            if (!oneAdd)
            {
                oneId = row.ID;
                SetSlot(Flower1, picture);
                oneAdd = true;
            }
            else
            {
                twoId = row.ID;
                SetSlot(Flower2, picture);
                twoAdd = true;
            }
        }
        SetFuseEnabled(oneAdd && twoAdd);
        OnPairChanged();
    }

    // The row of the picked rose `id` gives it back (its slot empties and the list returns).
    private void PutBack(int id)
    {
        if (id == 0 || ItemContent is null) return;
        foreach (var t in ItemContent.Transform.Children)
        {
            if (t.GameObject.GetComponent<FlowerItem>() is { } row && row.ID == id && row.IsChecked)
            {
                OnPick(row);
                return;
            }
        }
    }

    // Both slots taken: the preview takes the list's place and is asked for; otherwise the list is back.
    private void OnPairChanged()
    {
        var both = oneAdd && twoAdd;
        ShowPreviewPanel(both);
        if (Hint is not null) Hint.Text = both ? BreedTexts.Text(BreedTexts.PutBackHint) : _pickHint;
        if (!both) return;
        if (PreviewStatus is not null) PreviewStatus.Text = BreedTexts.Text(BreedTexts.Working);
        AskPreview();
    }

    private void AskPreview()
    {
        if (_previewInFlight || !(oneAdd && twoAdd)) return;
        (_sentOne, _sentTwo) = (oneId, twoId);
        _previewInFlight = true;
        FlowerModule.Instance.RequestFusePreview(oneId, twoId);
    }

    // The answer of the pair sent last belongs to the picks when they are still that pair; otherwise the picks are asked for.
    private bool AnswersThePicks()
    {
        _previewInFlight = false;
        if (!(oneAdd && twoAdd)) return false;
        if (_sentOne == oneId && _sentTwo == twoId) return true;
        AskPreview();
        return false;
    }

    // A preview that brought no answer at all (the post failed): said in the preview's place.
    private void OnRequestFailed(Type type)
    {
        if (type != typeof(fusePreviewRequest) || !AnswersThePicks()) return;
        if (PreviewStatus is not null) PreviewStatus.Text = BreedTexts.Text(BreedTexts.Unreadable);
    }

    /// <summary>
    /// Shows what a fuse of the two picks may bring: the generation, a row of odds per appearance gene and the example
    /// children as icons; a refusal instead says why and the fuse button waits for another pair. An answer for a pair
    /// that is no longer picked is dropped, and the picks are asked for instead.
    /// </summary>
    public void ShowPreview(FusePreviewResultData data)
    {
        if (!AnswersThePicks()) return;
        ClearPreview();
        if (!string.Equals(data.result, MsgResultDefine.Result_OK, StringComparison.Ordinal))
        {
            if (PreviewStatus is not null) PreviewStatus.Text = string.IsNullOrEmpty(data.errMsg) ? BreedTexts.Text(BreedTexts.Unreadable) : data.errMsg;
            SetFuseEnabled(false);
            return;
        }
        if (PreviewStatus is not null) PreviewStatus.Text = string.Empty;
        if (PreviewGeneration is not null) PreviewGeneration.Text = BreedTexts.Format(BreedTexts.Generation, data.generation);
        if (PreviewGenes is { RowTemplate: not null } genes && data.geneOdds is { } odds)
        {
            foreach (var (name, line) in FusePreviewLines.Of(odds))
            {
                var row = genes.AddRow();
                if (row.Find("Name")?.GetComponent<UiLabel>() is { } nameLabel) nameLabel.Text = name;
                if (row.Find("Odds")?.GetComponent<UiLabel>() is { } oddsLabel) oddsLabel.Text = line;
            }
            genes.Reposition();
        }
        var slots = new[] { Example1, Example2, Example3 };
        var examples = data.examples ?? new List<RoseData>();
        Example1?.Transform.Parent?.GameObject.SetActive(examples.Count > 0);
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot) continue;
            if (i < examples.Count && examples[i] is { } example)
            {
                var rig = FlowerModule.Instance.CreateFlowerIcon(example);
                previewRigs.Add(rig);
                slot.RenderTarget = rig.OutTexture;
                slot.GameObject.SetActive(true);
            }
        }
    }

    // Empties the preview: no rows, no pictures (their rigs go, and the row of them is away), no generation.
    private void ClearPreview()
    {
        Example1?.Transform.Parent?.GameObject.SetActive(false);
        foreach (var slot in new[] { Example1, Example2, Example3 })
        {
            if (slot is null) continue;
            slot.RenderTarget = null;
            slot.GameObject.SetActive(false);
        }
        IconRigs.DestroyAll(previewRigs);
        PreviewGenes?.Clear();
        if (PreviewGeneration is not null) PreviewGeneration.Text = string.Empty;
    }

    private void ShowPreviewPanel(bool show)
    {
        if (!show) ClearPreview();
        Preview?.SetActive(show);
        ScrollView?.GameObject.SetActive(!show);
        ListTitle?.SetActive(!show);
        RestNote?.GameObject.SetActive(!show);
        if (show) EmptyState?.SetActive(false);
        else RoseRows.ShowEmptyState(EmptyState, ItemContent);
    }

    /// <summary>Plays the fuse effect over the screen; it goes when its particles have run their course.</summary>
    public void ShowFuceEffect()
    {
        var engine = EngineContext.Running;
        var template = engine.Resources.LoadTemplate(FuseEffectPath);
        if (template is null)
        {
            GameDebug.LogWarning("There is no fuse effect at " + FuseEffectPath);
            return;
        }
        var effect = engine.World.Instantiate(template, Transform);
        var particles = effect.GetComponentsInChildren<ParticleEffect>(includeInactive: false);
        var life = particles.Count > 0 ? particles.Max(p => p.Duration) : 0f;
        StartRoutine(DestroyAfter(effect, life));
    }

    private static IEnumerator DestroyAfter(GameObject effect, double seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        if (!effect.IsDestroyed) effect.Destroy();
    }

    private void OnCloseClick(UiButton button)
    {
        UIManager.Instance.GoBack();
        getLogic<FuseUILogic>()?.CloseUI();
    }

    // One request per pair: the button waits for the answer (which rebuilds the list) or for a new pick.
    private void OnFuseClick(UiButton button)
    {
        SetFuseEnabled(false);
        FlowerModule.Instance.FuseRose2Server(oneId, twoId);
    }

    /// <summary>Says under the slots that the fuse brought a new seed.</summary>
    public void ShowFused()
    {
        if (Hint is not null) Hint.Text = FusedText;
    }

    private void SetFuseEnabled(bool enabled)
    {
        if (FuseButton is not null) FuseButton.IsEnabled = enabled;
    }

    // A slot shows its pick's picture (from the icon cache, as the rows do); an empty slot shows its hint (a sibling
    // named "Hint") instead.
    private static void SetSlot(UiTexture? slot, RoseData? picture)
    {
        if (slot is null) return;
        if (picture is null) FlowerModule.Instance.Icons.Clear(slot);
        else FlowerModule.Instance.Icons.Show(picture, slot);
        slot.GameObject.SetActive(picture is not null);
        slot.Transform.Parent?.GameObject.Find("Hint")?.SetActive(picture is null);
    }

    protected override void OnDestroy()
    {
        if (_onRequestFailed is not null) NetModule.Instance.RequestFailed -= _onRequestFailed;
        // The list's pictures belong to the icon cache; only the preview's example rigs are this view's.
        IconRigs.DestroyAll(previewRigs);
    }

    /// <summary>Now on the engine's wall clock, in universal-time ticks.</summary>
    private static long NowTicks => EngineContext.Running.WallClock.GetUtcNow().UtcTicks;
}
