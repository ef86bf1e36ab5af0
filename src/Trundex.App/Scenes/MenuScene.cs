using System.Globalization;
using System.Numerics;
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
    public static SceneDefinition Definition(AppLinks links, ContentStore content) => new(SceneNames.Menu, scene => Build(scene, links), content.Prepare);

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
        var turntable = runtime.CreateObject("Turntable", stage.Transform);
        StudioFactory.BuildPodium(runtime, turntable.Transform);
        turntable.AddComponent<Turntable>();
        var vehicles = new SceneObject[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            vehicles[i] = VehicleFactory.Build(runtime, specs[i], turntable.Transform);
            vehicles[i].SetActive(false);
        }
        var showcase = cameraObject.AddComponent<ShowcaseCamera>();
        showcase.vehicles = vehicles;
        showcase.lengths = specs.Select(s => s.Length).ToArray();
        showcase.heights = specs.Select(s => s.Height).ToArray();

        var canvas = UiKit.Canvas(scene, "Menu Canvas");
        var root = canvas.Transform;
        var title = UiKit.Node(root, "tarvokmian", Layout.Band(0, 60, 220));
        UiKit.Label(title.Transform, "Title", Layout.At(0.5f, 0, 0, 0, 900, 110), "Trundex", 96, Palette.Text);
        UiKit.Label(title.Transform, "Subtitle", Layout.At(0.5f, 0, 0, 110, 900, 60), "Choose your vehicle", 40, Palette.TextDim);

        var nameText = UiKit.Label(root, "Vehicle Name", Layout.At(0.5f, 1, 0, -520, 1000, 110), "", 76, Palette.Text);
        var countText = UiKit.Label(root, "Vehicle Count", Layout.At(0.5f, 1, 0, -470, 600, 50), "", 36, Palette.TextDim);
        var detailText = UiKit.Label(root, "Vehicle Facts", Layout.At(0.5f, 1, 0, -410, 1000, 56), "", 38, Palette.TextDim);

        var catalogueObject = UiKit.Node(root, "Catalogue", Layout.Fill()).Object;
        var catalogue = catalogueObject.AddComponent<animallist>();
        catalogue.animal = vehicles;
        catalogue.obectactiveinstart = true;
        catalogue.leblemenu = nameText;
        catalogue.Obdetail = specs.Select(Facts).ToArray();

        var label = catalogueObject.AddComponent<CatalogueNameLabel>();
        label.names = specs.Select(s => s.DisplayName).ToArray();
        label.details = catalogue.Obdetail;
        label.nameText = nameText;
        label.countText = countText;
        label.detailText = detailText;

        UiKit.Button(root, "previous", Layout.At(0, 0.5f, 40, 0, 150, 150), "<", catalogue.previous, fontSize: 72);
        UiKit.Button(root, "next", Layout.At(1, 0.5f, -40, 0, 150, 150), ">", catalogue.next, fontSize: 72);
        UiKit.Button(root, "Select", Layout.At(0.5f, 1, 0, -170, 680, 160), "Drive it in AR", catalogue.selectload, Palette.Accent, fontSize: 56);

        BuildSideMenu(scene, root);

        var overlay = UiKit.Panel(root, "Loading Overlay", Layout.Fill(), Palette.Ink);
        UiKit.Label(overlay.Transform, "Overlay Text", Layout.At(0.5f, 0.5f, 0, 0, 800, 100), "Loading…", 56, Palette.Text);
        var group = overlay.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        catalogue.canvasGroup = group;

        ExitPanelBuilder.Build(scene, links);
    }

    private static void BuildSideMenu(Scene scene, Transform root)
    {
        var menu = UiKit.Node(root, "Side Menu", Layout.Fill()).Object;
        var panel = SlidingPanel.Build(menu, "Side Sheet", "SlideOut",
            new Layout(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(640, 0)),
            hiddenOffset: new Vector2(-700, 0));
        var toggle = menu.AddComponent<Menuclick>();
        panel.Scrim.OnClick.AddListener(toggle.click_);
        UiKit.Button(root, "Menu Button", Layout.At(0, 0, 40, 60, 120, 120), "≡", toggle.click_, fontSize: 64);

        var sheet = panel.Panel.Transform;
        UiKit.Label(sheet, "Side Title", Layout.At(0.5f, 0, 0, 220, 560, 80), "Trundex", 64, Palette.Text);
        var ratePrompt = scene.Runtime.Find(rateus_manage.ObjectName);
        var review = ratePrompt?.GetComponent<playstore_review>();
        var store = ratePrompt?.GetComponent<AppstoreTestScene>();
        // Both leave the app's menu for the store's page or card: the side menu closes behind them.
        if (review is not null) UiKit.Button(sheet, "Rate Trundex", Layout.At(0.5f, 0, 0, 360, 540, 120), "Rate Trundex", review.ShowTheReview, fontSize: 44).OnClick.AddListener(toggle.click_);
        if (store is not null) UiKit.Button(sheet, "Store Page", Layout.At(0.5f, 0, 0, 510, 540, 120), "Store page", store.OnButtonClick_tarvok, fontSize: 44).OnClick.AddListener(toggle.click_);
        UiKit.Button(sheet, "Close Menu", Layout.At(0.5f, 0, 0, 660, 540, 120), "Close", toggle.click_, Palette.Panel, fontSize: 44);
    }

    private static string Facts(VehicleSpec spec) =>
        string.Create(CultureInfo.InvariantCulture, $"{spec.Length:0.0} m long · {spec.MassKg:#,0} kg");
}
