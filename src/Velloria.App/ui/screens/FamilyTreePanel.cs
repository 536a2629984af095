using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The family tree over the details page: a rose, its parents and grandparents above it and its children below, each
/// a card with its icon, its number, its generation and how it came (a line each), joined by lines, on a canvas that pans when
/// dragged. Cards of the user's own roses can be tapped (<see cref="OpenRose"/>); another gardener's rose shows its
/// number alone. The cards and lines are copies of the panel's templates, placed by <see cref="FamilyTreeLayout"/>;
/// the icon rigs they show belong to the panel and go when it closes.
/// </summary>
public sealed class FamilyTreePanel : Component
{
    /// <summary>The pannable viewport; its content is <see cref="Canvas"/>.</summary>
    public UiScrollView? View;

    /// <summary>What the cards and lines are placed on.</summary>
    public GameObject? Canvas;

    /// <summary>The card copied for each rose (children: Card, Icon, Unknown, Number, Line (the generation), How, Mark).</summary>
    public GameObject? NodeTemplate;

    /// <summary>The line piece copied for the links (a thin shape, sized per piece).</summary>
    public GameObject? LinkTemplate;

    /// <summary>While the answer is on the way, or why the tree was refused.</summary>
    public UiLabel? Status;

    /// <summary>How many children the tree leaves out.</summary>
    public UiLabel? More;

    public UiButton? Close;

    /// <summary>A card of the user's own rose was tapped: its id.</summary>
    public event Action<int>? OpenRose;

    /// <summary>The rose whose tree is shown or asked for; 0 while closed.</summary>
    public int RoseId { get; private set; }

    // One tree request at a time: a refusal does not say which rose it answers, so an answer belongs to the rose asked
    // for last; a rose opened meanwhile is asked for when it comes.
    private int inFlight;

    // Where the view should scroll to once the new cards have been laid out (their rectangles are known a frame on).
    private Vector2? pendingOffset;

    private readonly List<FlowerModel2UI> rigs = new();
    private readonly List<GameObject> pieces = new();

    private Action<Type>? onRequestFailed;

    protected override void OnCreate()
    {
        onRequestFailed = OnRequestFailed;
        NetModule.Instance.RequestFailed += onRequestFailed;
        if (Close is not null) Close.Click += _ => Hide();
        NodeTemplate?.SetActive(false);
        LinkTemplate?.SetActive(false);
    }

    /// <summary>Opens the panel for rose <paramref name="roseId"/>, empty, saying it waits, and asks the server for the tree.</summary>
    public void Open(int roseId)
    {
        Clear();
        RoseId = roseId;
        GameObject.SetActive(true);
        if (Status is not null) Status.Text = BreedTexts.Text(BreedTexts.Working);
        if (More is not null) More.Text = string.Empty;
        Ask();
    }

    private void Ask()
    {
        if (inFlight != 0 || RoseId == 0) return;
        inFlight = RoseId;
        FlowerModule.Instance.RequestLineage(RoseId);
    }

    /// <summary>Closes the panel; its cards, lines and icons go.</summary>
    public void Hide()
    {
        Clear();
        RoseId = 0;
        GameObject.SetActive(false);
    }

    /// <summary>Draws the tree of the answer, or its refusal; an answer for another rose than the one open is dropped and that one asked for.</summary>
    public void Show(RoseLineageResultData data)
    {
        var answered = inFlight;
        inFlight = 0;
        if (RoseId == 0) return;
        if (answered != RoseId)
        {
            Ask();
            return;
        }
        Clear();
        if (!string.Equals(data.result, MsgResultDefine.Result_OK, StringComparison.Ordinal))
        {
            if (Status is not null) Status.Text = string.IsNullOrEmpty(data.errMsg) ? BreedTexts.Text(BreedTexts.Unreadable) : data.errMsg;
            return;
        }
        if (Status is not null) Status.Text = string.Empty;
        if (More is not null) More.Text = data.moreChildren > 0 ? BreedTexts.Format(BreedTexts.MoreChildren, data.moreChildren) : string.Empty;
        var places = FamilyTreeLayout.Of(data.lineage ?? new List<LineageRoseData>());
        var at = new Dictionary<int, Vector2>();
        foreach (var place in places) at[place.Rose.id] = place.Position;
        foreach (var place in places)
            foreach (var child in place.ChildrenInTree)
                if (at.TryGetValue(child, out var to)) AddLink(place.Position, to);
        foreach (var place in places) AddNode(place.Rose, place.Position);
        AddSpan(places);
        CentreOnRose(places);
    }

    protected override void OnDestroy()
    {
        if (onRequestFailed is not null) NetModule.Instance.RequestFailed -= onRequestFailed;
        Clear();
    }

    // A tree request that brought no answer at all (the post failed): said in the tree's place.
    private void OnRequestFailed(Type type)
    {
        if (type != typeof(roseLineageRequest) || inFlight == 0) return;
        var answered = inFlight;
        inFlight = 0;
        if (answered != RoseId)
        {
            Ask();
            return;
        }
        if (Status is not null) Status.Text = BreedTexts.Text(BreedTexts.Unreadable);
    }

    private void AddNode(LineageRoseData rose, Vector2 position)
    {
        if (NodeTemplate is null || Canvas is null) return;
        var node = GameObject.World!.Instantiate(NodeTemplate, Canvas.Transform);
        node.Name = "Rose" + rose.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        node.Transform.LocalPosition = new Vector3(position, 0);
        node.SetActive(true);
        pieces.Add(node);
        SetText(node, "Number", BreedTexts.Format(BreedTexts.Number, rose.id));
        SetText(node, "Line", rose.visible ? BreedTexts.GenerationOf(rose.generation) : BreedTexts.Text(BreedTexts.Stranger));
        SetText(node, "How", ArrivalOf(rose));
        node.Find("Mark")?.SetActive(rose.level == 0);
        var icon = node.Find("Icon")?.GetComponent<UiTexture>();
        node.Find("Unknown")?.SetActive(rose.roseData is null);
        if (rose.roseData is { } data && icon is not null)
        {
            var rig = FlowerModule.Instance.CreateFlowerIcon(data);
            rigs.Add(rig);
            icon.RenderTarget = rig.OutTexture;
        }
        else icon?.GameObject.SetActive(false);
        if (node.Find("Card")?.GetComponent<UiButton>() is { } card)
        {
            card.IsEnabled = rose.own;
            if (rose.own)
            {
                var id = rose.id;
                card.Click += _ => OpenRose?.Invoke(id);
            }
        }
    }

    // An elbow from the bottom of a parent's card to the top of its child's: down, across, down.
    private void AddLink(Vector2 parent, Vector2 child)
    {
        const float halfCard = 62f;
        var top = parent.Y + halfCard;
        var bottom = child.Y - halfCard;
        var middle = (top + bottom) / 2;
        AddPiece(new Vector2(parent.X, (top + middle) / 2), new Vector2(2, MathF.Abs(middle - top)));
        AddPiece(new Vector2((parent.X + child.X) / 2, middle), new Vector2(MathF.Abs(child.X - parent.X) + 2, 2));
        AddPiece(new Vector2(child.X, (middle + bottom) / 2), new Vector2(2, MathF.Abs(bottom - middle)));
    }

    private void AddPiece(Vector2 centre, Vector2 size)
    {
        if (LinkTemplate is null || Canvas is null) return;
        var piece = GameObject.World!.Instantiate(LinkTemplate, Canvas.Transform);
        piece.Name = "Link";
        piece.Transform.LocalPosition = new Vector3(centre, 0);
        if (piece.GetComponent<UiShape>() is { } shape) shape.Size = size;
        piece.SetActive(true);
        pieces.Add(piece);
    }

    // A clear strip as wide on the left of the rose asked for as on its right, and at least as wide as the view, so that
    // a tree narrower than the view stands in its middle rather than at its left edge.
    private void AddSpan(List<FamilyTreeLayout.Place> places)
    {
        if (places.Count == 0) return;
        var reach = 0f;
        var top = 0f;
        foreach (var p in places)
        {
            reach = MathF.Max(reach, MathF.Abs(p.Position.X));
            top = MathF.Min(top, p.Position.Y);
        }
        var viewport = View?.GameObject.GetComponent<UiShape>()?.Size.X ?? 0f;
        const float halfCard = 52f;
        var width = MathF.Max(2 * (reach + halfCard), viewport);
        AddPiece(new Vector2(0, top - 62f), new Vector2(width, 1));
        if (pieces[^1].GetComponent<UiShape>() is { } shape) shape.Tint = Color.Clear;
    }

    // The rose asked for in the middle of the view, as far as the canvas lets it.
    private void CentreOnRose(List<FamilyTreeLayout.Place> places)
    {
        if (View is null || places.Count == 0) return;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        foreach (var p in places)
        {
            minX = MathF.Min(minX, p.Position.X);
            minY = MathF.Min(minY, p.Position.Y);
        }
        var viewport = View.GameObject.GetComponent<UiShape>()?.Size ?? Vector2.Zero;
        const float halfWidth = 52f;
        const float halfHeight = 62f;
        pendingOffset = new Vector2(-minX + halfWidth - viewport.X / 2, -minY + halfHeight - viewport.Y / 2);
    }

    protected override void OnUpdate()
    {
        if (pendingOffset is not { } offset || View is null) return;
        pendingOffset = null;
        View.Offset = offset;
    }

    // How a rose came to its owner, as its card says it; nothing for a rose the user may not look at.
    private static string ArrivalOf(LineageRoseData rose) => rose.arrival switch
    {
        LineageRoseData.Starter => BreedTexts.Text(BreedTexts.Starter),
        LineageRoseData.Fused => BreedTexts.Text(BreedTexts.Fused),
        LineageRoseData.Gift => BreedTexts.Text(BreedTexts.Gift),
        LineageRoseData.Code => BreedTexts.Text(BreedTexts.Code),
        _ => string.Empty,
    };

    private static void SetText(GameObject node, string child, string text)
    {
        if (node.Find(child)?.GetComponent<UiLabel>() is { } label) label.Text = text;
    }

    private void Clear()
    {
        IconRigs.DestroyAll(rigs);
        foreach (var piece in pieces)
            if (!piece.IsDestroyed) piece.Destroy();
        pieces.Clear();
        pendingOffset = null;
        View?.ScrollToStart();
    }
}
