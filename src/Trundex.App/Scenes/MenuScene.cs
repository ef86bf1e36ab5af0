/*
 * Lays out the vehicle menu once, when its scene is built, and leaves the paging to the components
 * it wires up. Build makes the camera and the turntable first, then one hidden object per
 * catalogue spec, then the canvas. The showcase camera, the catalogue and its name label all
 * receive arrays in the order of the specs, so one index means the same vehicle in each of them.
 * Button taps go straight to handlers on those components. BuildSideMenu adds the sliding sheet,
 * and Facts writes the line of figures shown for a vehicle.
 */
using System.Globalization;
using System.Numerics;
using Trundex.App.Ar;
using Trundex.App.Flow;
using Trundex.App.Scenes.Kit;
using Trundex.App.Scenes.Parts;
using Trundex.Content;
using Trundex.Content.Studio;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;
using Trundex.Engine.Ui;

namespace Trundex.App.Scenes;

/// <summary>The menu "scene": one vehicle at a time on a turning podium, paged with next and previous.</summary>
public static class MenuScene
{
    /// <summary>The control that opens the AR feature menu "AllDemo".</summary>
    public const string FeaturesButtonName = "AR Features";

    /// <summary>
    /// Prepared with the showroom and the catalogue's first vehicle, the one a run opens with; the
    /// others are made when first paged to (the one a person comes back with from AR is made already).
    /// </summary>
    public static SceneDefinition Definition(AppLinks links, ContentStore content) =>
        new(SceneNames.Menu, scene => Build(scene, links), progress => content.PrepareShowroom(VehicleCatalogue.Specs[0], progress));

    private static void Build(Scene scene, AppLinks links)
    {
        var runtime = scene.Runtime;
        var specs = VehicleCatalogue.Specs;

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38;
        camera.Background = new Color(0.16f, 0.17f, 0.2f);
        StudioStage.Light(scene);

        var stage = scene.CreateObject("Stage");
        StudioFactory.BuildBackdrop(runtime, stage.Transform);
        // Podium and vehicles hang under the turntable and so turn together, while the backdrop, a
        // child of the stage, stands still.
        var turntable = runtime.CreateObject("Turntable", stage.Transform);
        StudioFactory.BuildPodium(runtime, turntable.Transform);
        turntable.AddComponent<Turntable>();
        // One slot per spec at the same index, which the lengths, heights, names and facts below
        // rely on.
        var vehicles = new SceneObject[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            // Only the first spec is prepared with the scene, so the others cannot be expected to
            // have their models yet.
            vehicles[i] = VehicleFactory.BuildWhenReady(runtime, specs[i], turntable.Transform);
            // The first vehicle is hidden too, as all of them share one spot on the turntable;
            // Build itself shows none.
            vehicles[i].SetActive(false);
        }
        var showcase = cameraObject.AddComponent<ShowcaseCamera>();
        showcase.vehicles = vehicles;
        // Sizes come from the specs, not from the objects, whose models may not be made yet.
        showcase.lengths = specs.Select(s => s.Length).ToArray();
        showcase.heights = specs.Select(s => s.Height).ToArray();

        var canvas = UiBuilder.Canvas(scene, "Menu Canvas");
        var root = canvas.Transform;
        var title = UiBuilder.Node(root, "tarvokmian", Placement.Band(0, 60, 220));
        UiBuilder.Label(title.Transform, "Title", Placement.At(0.5f, 0, 0, 0, 900, 110), "Trundex", 96, Palette.Text);
        UiBuilder.Label(title.Transform, "Subtitle", Placement.At(0.5f, 0, 0, 110, 900, 60), "Choose your vehicle", 40, Palette.TextDim);

        // These three stack upwards from the bottom edge, with their text left empty for the
        // components below: the facts take 410 to 466 units above it, the count 470 to 520 and the
        // name 520 to 630. A taller line needs the ones above it moved.
        var nameText = UiBuilder.Label(root, "Vehicle Name", Placement.At(0.5f, 1, 0, -520, 1000, 110), "", 76, Palette.Text);
        var countText = UiBuilder.Label(root, "Vehicle Count", Placement.At(0.5f, 1, 0, -470, 600, 50), "", 36, Palette.TextDim);
        var detailText = UiBuilder.Label(root, "Vehicle Facts", Placement.At(0.5f, 1, 0, -410, 1000, 56), "", 38, Palette.TextDim);

        var catalogueObject = UiBuilder.Node(root, "Catalogue", Placement.Fill()).Object;
        var catalogue = catalogueObject.AddComponent<animallist>();
        catalogue.animal = vehicles;
        catalogue.obectactiveinstart = true;
        catalogue.leblemenu = nameText;
        catalogue.Obdetail = specs.Select(Facts).ToArray();

        var label = catalogueObject.AddComponent<CatalogueNameLabel>();
        label.names = specs.Select(s => s.DisplayName).ToArray();
        // The facts are worked out once for both components, so they cannot disagree.
        label.details = catalogue.Obdetail;
        label.nameText = nameText;
        label.countText = countText;
        label.detailText = detailText;

        UiBuilder.Button(root, "previous", Placement.At(0, 0.5f, 40, 0, 150, 150), "<", catalogue.previous, Palette.Button(Palette.PanelLight, 72));
        UiBuilder.Button(root, "next", Placement.At(1, 0.5f, -40, 0, 150, 150), ">", catalogue.next, Palette.Button(Palette.PanelLight, 72));
        UiBuilder.Button(root, "Select", Placement.At(0.5f, 1, 0, -170, 680, 160), "Drive it in AR", catalogue.selectload, Palette.Button(Palette.Accent, 56));

        BuildSideMenu(scene, root);
        // The way into the AR feature menu: the markerless adapter's back operation leads there.
        var features = scene.CreateObject("Feature Menu").AddComponent<MarkerlessUI>();
        UiBuilder.Button(root, FeaturesButtonName, Placement.At(1, 0, -40, 60, 260, 120), "AR features", features.OnBackHandler, Palette.Button(Palette.PanelLight, 40));

        var overlay = UiBuilder.Panel(root, "Loading Overlay", Placement.Fill(), Palette.Ink);
        UiBuilder.Label(overlay.Transform, "Overlay Text", Placement.At(0.5f, 0.5f, 0, 0, 800, 100), "Loading…", 56, Palette.Text);
        var group = overlay.Object.AddComponent<CanvasGroup>();
        // The overlay is opaque and covers the whole canvas, so it starts fully transparent and
        // lets taps through to the buttons; the catalogue gets the group to control both.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        catalogue.canvasGroup = group;

        ExitPanelBuilder.Build(scene, links);
    }

    private static void BuildSideMenu(Scene scene, Transform root)
    {
        var menu = UiBuilder.Node(root, "Side Menu", Placement.Fill()).Object;
        // Anchored to the full height of the left edge, the sheet is 640 units wide. The hidden
        // offset of -700 puts it from -700 to -60, wholly outside the canvas with 60 units to
        // spare.
        var panel = SlidingPanel.Build(menu, "Side Sheet", "SlideOut",
            new Placement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(640, 0)),
            hiddenOffset: new Vector2(-700, 0));
        var toggle = menu.AddComponent<Menuclick>();
        // The scrim, the menu button and "Close" share one toggle, so the same call opens and
        // closes the sheet.
        panel.Scrim.OnClick.AddListener(toggle.click_);
        UiBuilder.Button(root, "Menu Button", Placement.At(0, 0, 40, 60, 120, 120), "≡", toggle.click_, Palette.Button(Palette.PanelLight, 64));

        var sheet = panel.Panel.Transform;
        UiBuilder.Label(sheet, "Side Title", Placement.At(0.5f, 0, 0, 220, 560, 80), "Trundex", 64, Palette.Text);
        // The prompt object is looked up by name and may be absent; both components are then null
        // and their buttons are left out. Positions are fixed, so a missing button leaves its gap
        // and "Close" stays at 660.
        var ratePrompt = scene.Runtime.Find(rateus_manage.ObjectName);
        var review = ratePrompt?.GetComponent<playstore_review>();
        var store = ratePrompt?.GetComponent<AppstoreTestScene>();
        // Both leave the app's menu for the store's page or card: the side menu closes behind them.
        if (review is not null) UiBuilder.Button(sheet, "Rate Trundex", Placement.At(0.5f, 0, 0, 360, 540, 120), "Rate Trundex", review.ShowTheReview, Palette.Button(Palette.PanelLight, 44)).OnClick.AddListener(toggle.click_);
        if (store is not null) UiBuilder.Button(sheet, "Store Page", Placement.At(0.5f, 0, 0, 510, 540, 120), "Store page", store.OnButtonClick_tarvok, Palette.Button(Palette.PanelLight, 44)).OnClick.AddListener(toggle.click_);
        UiBuilder.Button(sheet, "Close Menu", Placement.At(0.5f, 0, 0, 660, 540, 120), "Close", toggle.click_, Palette.Button(Palette.Panel, 44));
    }

    /// <summary>
    /// The invariant culture keeps the figures alike whatever the device's language: a length of
    /// 4.5 and a mass of 1234 give "4.5 m long · 1,234 kg".
    /// </summary>
    private static string Facts(VehicleSpec spec) =>
        string.Create(CultureInfo.InvariantCulture, $"{spec.Length:0.0} m long · {spec.MassKg:#,0} kg");
}
