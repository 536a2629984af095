using System;
using System.Collections;
using System.Globalization;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Routines;
using Velloria.Engine.Ui;

namespace Velloria.App.Ar;

/// <summary>
/// The AR screen's view, laid over the AR camera's picture: Close returns to the main page, Share
/// captures the AR view into a picture named after the rose. A line at the top says whether the
/// card is in view, and one below it what became of the camera when the simulated room is shown
/// instead of its pictures; the hint says how to move the view. Without a rose the screen says what
/// to do. The widgets are set in the screen's template; a template without some of them still shows.
/// </summary>
public sealed class ARPagetUI : BaseUIInterface
{
    /// <summary>How long the line that confirms a capture stays.</summary>
    public const double SavedSeconds = 2.5;

    private const string Searching = "Looking for the Velloria card…";
    private const string Found = "Card found: your rose is standing on it";
    private const string FilmingHint = "Move the card or the camera: your rose stays on the card.";

    /// <summary>Returns to the main page.</summary>
    public new UiButton? Close;

    public UiButton? Share;

    /// <summary>Whether the card is in view.</summary>
    public UiLabel? Status;

    /// <summary>The dot before the status line: rose while searching, green once the card is found.</summary>
    public UiSprite? StatusDot;

    /// <summary>How to use the view (shown while there is a rose).</summary>
    public GameObject? Hints;

    /// <summary>Shown instead of the controls when there is no rose to stand on the card.</summary>
    public GameObject? NoRose;

    /// <summary>Confirms a capture for a moment.</summary>
    public UiLabel? Saved;

    /// <summary>How to move the view: the template's text for the simulated room, another while a camera films.</summary>
    public UiLabel? MoveHint;

    /// <summary>What became of the camera (starting, or why the simulated room is shown); hidden while there is nothing to say.</summary>
    public UiLabel? CameraNote;

    private static readonly WaitForRealSeconds SavedLife = new(SavedSeconds);
    private static readonly Color SearchingColour = new(0.878f, 0.271f, 0.42f, 1f);
    private static readonly Color FoundColour = new(0.373f, 0.788f, 0.561f, 1f);

    private bool? _tracking;
    private bool? _filming;
    private string? _note;
    private string _roomHint = string.Empty;
    private Routine? _savedRoutine;
    private string _captureName = string.Empty;
    private Action<bool>? _onCaptured;

    protected override void OnCreate()
    {
        if (Close is not null) Close.Click += OnCloseClick;
        if (Share is not null) Share.Click += OnShareClick;
        Saved?.GameObject.SetActive(false);
        CameraNote?.GameObject.SetActive(false);
        _roomHint = MoveHint?.Text ?? string.Empty;
    }

    protected override void OnStart() => ShowState();

    protected override void OnUpdate() => ShowState();

    // The status line follows tracking; texts change only when the state does.
    private void ShowState()
    {
        var hasScene = ARModule.Instance.ARCamera is { IsDestroyed: false };
        NoRose?.SetActive(!hasScene);
        Hints?.SetActive(hasScene);
        if (Share is not null && Share.IsEnabled != hasScene) Share.IsEnabled = hasScene;
        ShowCamera();
        var tracking = ARModule.Instance.IsTracking;
        if (_tracking == tracking) return;
        _tracking = tracking;
        if (Status is not null) Status.Text = tracking ? Found : Searching;
        if (StatusDot is not null) StatusDot.Tint = tracking ? FoundColour : SearchingColour;
    }

    // The hint and the camera's note follow the camera; texts change only when they do.
    private void ShowCamera()
    {
        var module = ARModule.Instance;
        var filming = module.IsFilming;
        if (_filming != filming)
        {
            _filming = filming;
            if (MoveHint is not null) MoveHint.Text = filming ? FilmingHint : _roomHint;
        }
        var note = module.CameraNote;
        if (ReferenceEquals(note, _note)) return;
        _note = note;
        if (CameraNote is null) return;
        CameraNote.Text = note ?? string.Empty;
        CameraNote.GameObject.SetActive(note is not null);
    }

    private void OnCloseClick(UiButton button)
    {
        getLogic<MainUILogic>()?.ShowUI();
        getLogic<ARPageUILogic>()?.CloseUI();
    }

    private void OnShareClick(UiButton button)
    {
        _captureName = ARModule.CaptureNamePrefix + FlowerModule.Instance.currentFlowerId.ToString(CultureInfo.InvariantCulture);
        _onCaptured ??= OnCaptured;
        ARModule.Instance.ARScreenCapture(_captureName, _onCaptured);
    }

    // The line says what became of the capture once the picture is written, or could not be.
    private void OnCaptured(bool written)
    {
        if (GameObject is null || GameObject.IsDestroyed || Saved is null) return;
        Saved.Text = written
            ? "Saved as " + _captureName + ARModule.CaptureExtension + " in your Velloria folder"
            : "The view could not be captured";
        if (_savedRoutine is not null) StopRoutine(_savedRoutine);
        _savedRoutine = StartRoutine(ShowSaved());
    }

    private IEnumerator ShowSaved()
    {
        Saved?.GameObject.SetActive(true);
        yield return SavedLife;
        Saved?.GameObject.SetActive(false);
        _savedRoutine = null;
    }
}
