using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Routines;
using Trundex.Engine.Ui;
using Trundex.Platform.Capture;

namespace Trundex.Platform.Share;

/// <summary>
/// The desktop's share sheet, drawn by the app over everything else: a card at the bottom of the
/// screen with the title, the attached picture, the subject, the message and a button for each
/// choice, then "Cancel". A shaded backdrop takes every press meant for the UI beneath while the
/// sheet is open. It lives on one object kept across scene loads.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string ObjectName = "Share sheet";
    public const string ContentName = "Share sheet card";
    public const string PictureName = "Share sheet picture";
    public const string CancelLabel = "Cancel";
    public const string NoticeName = "Share sheet notice";
    public const int SortOrder = 1000;

    private const float Margin = 30;
    private const float Pad = 36;
    private const float ButtonHeight = 130;
    private const float PictureHeight = 620;
    private const float NoticeHeight = 120;

    private static readonly Color ScrimColor = new(0, 0, 0, 0.6f);
    private static readonly Color CardColor = new(0.12f, 0.13f, 0.16f, 0.98f);
    private static readonly Color TextColor = new(0.96f, 0.96f, 0.97f, 1f);
    private static readonly Color DimTextColor = new(0.70f, 0.72f, 0.76f, 1f);
    private static readonly Color NoticeColor = new(0.55f, 0.12f, 0.10f, 1f);
    private static readonly ButtonLook ButtonStyle = new(new Color(0.22f, 0.23f, 0.28f, 1f), TextColor, FontSize: 40, CornerRadius: 30, CaptionInset: 10);

    private SceneObject? _card;
    private int _openings;

    public bool IsOpen => Page is not null;

    /// <summary>What the open sheet shows; null while closed.</summary>
    public ShareSheetPage? Page { get; private set; }

    /// <summary>The attached picture shown on the sheet, once read.</summary>
    public Sprite? Picture { get; private set; }

    public static ShareSheet? Of(Runtime runtime) => runtime.Services.Find<ShareSheet>() is { IsDestroyed: false } sheet ? sheet : null;

    public static ShareSheet For(Runtime runtime)
    {
        var existing = Of(runtime);
        if (existing is not null) return existing;
        var holder = runtime.CreateObject(ObjectName);
        holder.SurviveSceneLoads();
        holder.AddComponent<RectTransform>();
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ExpandToFitReference = true; // the card's full height fits a landscape window too
        var sheet = holder.AddComponent<ShareSheet>();
        runtime.Services.Set(sheet);
        return sheet;
    }

    /// <summary>The page shown last, also after the sheet was closed.</summary>
    public ShareSheetPage? LastPage { get; private set; }

    /// <summary>Brings the last page back (or keeps the open one) with a notice for the user.</summary>
    public void ShowNotice(string notice)
    {
        if ((Page ?? LastPage) is not { } page) return;
        Open(page with { Notice = notice });
    }

    /// <summary>Shows the page, in place of the one shown.</summary>
    public void Open(ShareSheetPage page)
    {
        LastPage = page with { Notice = null };
        RemoveCard();
        Page = page;
        Picture = null;
        var opening = ++_openings;
        Build(page, opening);
        Runtime.Log.Info($"Share sheet shown: \"{page.Title}\" with {page.Files.Count} file(s) and {page.Options.Count} choice(s).");
    }

    public void Close()
    {
        if (!IsOpen) return;
        RemoveCard();
        Page = null;
        Picture = null;
        _openings++;
        Runtime.Log.Info("Share sheet closed.");
    }

    /// <summary>Acts as a press on the choice with this caption ("Cancel" closes the sheet); false when the open sheet has none.</summary>
    public bool Choose(string label)
    {
        if (Page is not { } page) return false;
        if (label == CancelLabel) { Close(); return true; }
        if (page.Option(label) is not { } option) return false;
        if (option.ClosesSheet) Close();
        Runtime.Guard($"The share choice \"{label}\" failed", option.Run);
        return true;
    }

    protected override void OnDestroyed()
    {
        if (Runtime.Services.Find<ShareSheet>() == this) Runtime.Services.Remove<ShareSheet>();
    }

    private void RemoveCard()
    {
        if (_card is null) return;
        Runtime.DestroyNow(_card);
        _card = null;
    }

    private void Build(ShareSheetPage page, int opening)
    {
        var root = UiBuilder.Node(Transform, ContentName, Placement.Fill());
        _card = root.Object;
        UiBuilder.Panel(root.Transform, "Share sheet backdrop", Placement.Fill(), ScrimColor);

        var picturePath = page.Files.FirstOrDefault(f => ShareRequest.MimeTypeOf(f).StartsWith("image/", StringComparison.Ordinal));
        var choices = page.Options.Count + 1;
        var buttonRows = (choices + 1) / 2;
        var height = Pad + 90 + (picturePath is null ? 0 : PictureHeight + Pad) + 70 + 190 + Pad + (page.Notice is null ? 0 : NoticeHeight + Pad)
            + buttonRows * (ButtonHeight + 20) + Pad;
        var card = UiBuilder.Panel(root.Transform, "Share sheet panel", Placement.Band(1, -Margin, height, Margin), CardColor, cornerRadius: 40);

        var y = Pad;
        UiBuilder.Label(card.Transform, "Share sheet title", Placement.Band(0, y, 90, Pad), page.Title, 54, TextColor, TextAnchor.MiddleLeft);
        y += 90;
        if (picturePath is not null)
        {
            y += Pad;
            var picture = UiBuilder.Panel(card.Transform, PictureName, Placement.Band(0, y, PictureHeight, Pad), Color.White);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.Enabled = false;
            StartRoutine(ShowPicture(picturePath, picture, opening));
            y += PictureHeight;
        }
        UiBuilder.Label(card.Transform, "Share sheet subject", Placement.Band(0, y, 70, Pad), page.Subject, 40, TextColor, TextAnchor.MiddleLeft);
        y += 70;
        UiBuilder.Label(card.Transform, "Share sheet message", Placement.Band(0, y, 190, Pad), page.Message, 32, DimTextColor, TextAnchor.UpperLeft);
        y += 190 + Pad;
        if (page.Notice is { } notice)
        {
            var row = UiBuilder.Panel(card.Transform, NoticeName, Placement.Band(0, y, NoticeHeight, Pad), NoticeColor, cornerRadius: 20);
            UiBuilder.Label(row.Transform, NoticeName + " text", Placement.Fill(20, 0), notice, 32, TextColor, TextAnchor.MiddleLeft).WordWrap = true;
            y += NoticeHeight + Pad;
        }

        var labels = page.Options.Select(o => o.Label).Append(CancelLabel).ToList();
        var half = new Vector2(0.5f, 0);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var column = i % 2;
            var top = y + i / 2 * (ButtonHeight + 20);
            var placement = new Placement(new Vector2(column * 0.5f, 0), new Vector2(column * 0.5f + 0.5f, 0), half,
                new Vector2(column == 0 ? Pad / 4 : -Pad / 4, top), new Vector2(-1.5f * Pad, ButtonHeight));
            UiBuilder.Button(card.Transform, "Share: " + label, placement, label, () => Choose(label), ButtonStyle);
        }
    }

    private IEnumerator<Wait?> ShowPicture(string path, Image image, int opening)
    {
        var request = Runtime.Services.Get<PictureLoader>().Load(PictureLoader.FileScheme + path);
        yield return Wait.Until(request);
        if (opening != _openings || image.IsDestroyed) yield break;
        if (request.Texture is not { } texture)
        {
            Runtime.Log.Warning($"Share sheet: the picture cannot be shown: {request.Error}.");
            yield break;
        }
        Picture = new Sprite(texture, Path.GetFileName(path));
        image.Sprite = Picture;
        image.Enabled = true;
    }
}
