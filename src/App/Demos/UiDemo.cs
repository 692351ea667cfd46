/*
 * Builds a small 3D scene and a two-screen interface, then lets two components run them. Build
 * makes the camera and world first, assembles the interface as a detached tree, adds it to the
 * scene and only then shows the main view. DemoHud holds the coin count, moves the timer ring and
 * progress bar, and launches coin bursts; button clicks and the DemoIntro sequence both go through
 * its Reward and Spend. Several parts find each other by object name, such as "Root", "Value" and
 * "Collect button", so those names must change together with their lookups.
 */
using System.Globalization;
using System.Numerics;
using BCSDK.FrameworkUI;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Tweening;
using Brindlecote.Engine.UI;
using Brindlecote.FrameworkUI;
using Brindlecote.FrameworkUI.HyperCasual;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;

namespace Brindlecote.App.Demos;

/// <summary>
/// The interface framework over a small 3D scene: a main view with counters, a timer ring and a
/// progress bar; a shop button (it shrinks when pressed) that opens a popup with the scaling
/// transition; a collect button (its face is pushed down) that flies a burst of coins along their
/// curve to the coin counter; the three looping tweens (a pulsing badge, spinning rays, a bobbing
/// arrow); and a world-space panel above a house. It plays a short intro (a burst, then the
/// popup) so a screenshot shows everything moving; after that it is driven by the mouse.
/// </summary>
internal sealed class UiDemo : IDemo
{
    /// <summary>
    /// The screen size that the layout numbers below are written for; CanvasScaler adapts them to
    /// the real one.
    /// </summary>
    private static readonly Vector2 Reference = new(1920f, 1080f);
    /// <summary>
    /// Also a switch: Text gives a drop shadow only to labels whose colour equals this one.
    /// </summary>
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Shadow = new(0, 0, 0, 110);
    private static readonly Color32 Ink = new(52, 44, 40);
    private static readonly Color32 PanelDark = new(36, 42, 62);
    private static readonly Color32 Cream = new(255, 247, 230);
    private static readonly Color32 Green = new(92, 196, 92);
    private static readonly Color32 GreenShade = new(52, 138, 64);
    private static readonly Color32 Orange = new(255, 166, 48);
    private static readonly Color32 OrangeShade = new(196, 104, 24);
    private static readonly Color32 Gold = new(255, 206, 64);
    private static readonly Color32 Red = new(236, 72, 72);

    public string Name => "ui";

    public string Description => "Screens, views, a popup with its transition, press feedback, looping tweens, coins flying to a counter and a world panel.";

    public void Build(Scene scene)
    {
        var art = new Art();
        var camera = BuildWorld(scene, art);

        // Built detached under the manager, so the manager finds every screen and button when it joins the scene.
        var managerObject = new GameObject("UI");
        managerObject.AddComponent<RectTransform>();
        var particles = managerObject.AddComponent<UIParticles>();

        var gameplay = NewScreen("Gameplay", managerObject.Transform, sortingOrder: 0);
        var root = gameplay.Transform.Find("Root")!;
        var main = UIFactory.CreateStretched("Main", root).GameObject.AddComponent<UIPanelView>();
        // Kept off while the tree is assembled; the Show call near the end of Build brings it up,
        // once the manager is in the scene.
        main.GameObject.SetActive(false);
        var hud = main.GameObject.AddComponent<DemoHud>();
        // The shop comes before the main view because the shop button is wired to its Show method.
        // The hud has no counter yet at this point, which is fine because the Buy handlers read it
        // only when clicked.
        var shop = BuildShop(root, art, hud, particles);
        BuildMain(main, shop, hud, particles, art);

        // The higher sorting order puts the flying coins over both the main view and the shop,
        // which share the gameplay screen.
        var fx = NewScreen("Effects", managerObject.Transform, sortingOrder: 10);
        var pool = new ParticleSystem[3];
        for (var i = 0; i < pool.Length; i++)
        {
            var slot = UIFactory.CreateStretched($"Coins {i}", fx.Transform.Find("Root")!);
            var system = slot.GameObject.AddComponent<ParticleSystem>();
            // Leaves ample room for the bursts launched here, which are 14 coins for a reward and
            // 10 for a purchase.
            system.MaxParticles = 64;
            slot.GameObject.AddComponent<UIParticleGraphic>().Sprite = art.Coin;
            slot.GameObject.SetActive(false);
            pool[i] = system;
        }

        particles.CoinsParticleSystems = pool;
        var manager = managerObject.AddComponent<UIBaseManager>();
        manager.SetUICamera(camera);
        scene.Add(managerObject);

        main.Show();
        fx.GameObject.SetActive(true);
        // Must sit on the same object as UIParticles, which the intro fetches with GetComponent.
        // Setup follows at once, so the references are in place before the first Update.
        managerObject.AddComponent<DemoIntro>().Setup(hud, shop);
    }

    /// <summary>
    /// Makes one canvas with its scaler and an empty stretched child named "Root", which Build
    /// looks up by that name to attach content. The object is parented without keeping its world
    /// position, so its local layout stays as created.
    /// </summary>
    private static UIBaseCanvas NewScreen(string name, Transform parent, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        // Halfway between following the width and following the height, so a screen of another
        // shape is judged on both.
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var screen = go.AddComponent<UIBaseCanvas>();
        go.Transform.SetParent(parent, false);
        UIFactory.CreateStretched("Root", go.Transform);
        return screen;
    }

    /// <summary>
    /// Lays out the main view and hands the hud the parts it drives: the coin icon, the ring and
    /// the bar fill. Until those are set, the hud's null checks make its Update and bursts do
    /// nothing.
    /// </summary>
    private static void BuildMain(UIPanelView main, UIPopupView shop, DemoHud hud, UIParticles particles, Art art)
    {
        var t = main.Transform;

        // Counters along the top.
        hud.Coins = Counter("Coins", t, new Vector2(40f, -34f), 330f, art.Coin, "1 250", art);
        Counter("Wood", t, new Vector2(410f, -34f), 250f, art.Wood, "48", art);
        Counter("Stone", t, new Vector2(700f, -34f), 250f, art.Stone, "17", art);

        // A timer ring at the top right: a dim full ring under a gold one that runs down and up again.
        var timer = Element("Timer", t, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-100f, -100f));
        timer.AddImage(PanelDark, art.Circle);
        var track = UIFactory.CreateStretched("Track", timer.Transform, 10f);
        track.AddImage(new Color32(255, 255, 255, 40), art.Ring);
        var ring = UIFactory.CreateStretched("Fill", timer.Transform, 10f).AddImage(Gold, art.Ring);
        // The Filled type is what lets FillAmount decide how much of the ring is drawn;
        // DemoHud.Update then changes that amount every frame. The "12s" label beside it is fixed
        // text that names the length of a full cycle.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        Text(UIFactory.CreateStretched("Seconds", timer.Transform), "12s", 38f, White, bold: true);
        hud.Ring = ring;

        // A card on the left: spinning rays behind the reward, a progress bar under it.
        var card = Element("Reward card", t, new Vector2(0f, 0.5f), new Vector2(440f, 520f), new Vector2(270f, 10f));
        card.AddImage(PanelDark, art.Panel);
        Text(Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(400f, 70f), new Vector2(0f, -50f)), "Daily reward", 44f, White, bold: true);
        // Shares its anchor with the chest and is created before it, which centres the rays behind
        // the reward.
        var rays = Element("Rays", card.Transform, new Vector2(0.5f, 0.58f), new Vector2(340f, 340f));
        rays.AddImage(new Color32(255, 230, 140, 150), art.Rays);
        var spin = rays.GameObject.AddComponent<UIRotateTween>();
        spin.Duration = 9f;
        var chest = Element("Chest", card.Transform, new Vector2(0.5f, 0.58f), new Vector2(170f, 170f));
        chest.AddImage(White, art.Coin).PreserveAspect = true;
        var pulse = chest.GameObject.AddComponent<UIScaleTween>();
        pulse.Duration = 0.8f;
        pulse.Ease = Ease.InOutSine;
        pulse.ScaleTo = new Vector3(1.08f);

        var bar = Element("Progress", card.Transform, new Vector2(0.5f, 0f), new Vector2(360f, 46f), new Vector2(0f, 70f));
        bar.AddImage(new Color32(16, 20, 32, 230), art.Pill);
        var fill = UIFactory.CreateStretched("Fill", bar.Transform, 6f).AddImage(Green, art.Pill);
        fill.Type = ImageType.Filled;
        // Equal to what DemoHud.Update computes at time zero, so the bar does not jump on the
        // first frame.
        fill.FillAmount = 0.2f;
        Text(UIFactory.CreateStretched("Value", bar.Transform), "Planks 3/5", 26f, White, bold: true);
        hud.Bar = fill;

        // The two buttons at the bottom, with their press feedback.
        var shopButton = ButtonWithShadow("Shop button", t, new Vector2(-230f, 110f), new Vector2(380f, 130f), Green, GreenShade, "SHOP", art, out _);
        var scale = shopButton.GameObject.AddComponent<UIButtonScaleTransition>();
        // Scales the whole button, so the shadow, the caption and the badge, which is a child,
        // shrink together. The collect button instead moves only its face and leaves the shadow in
        // place.
        scale.ScaleRectTr = shopButton.GetComponent<RectTransform>();
        shopButton.OnClick.AddListener(shop.Show);

        var badge = Element("Badge", shopButton.Transform, new Vector2(1f, 1f), new Vector2(120f, 56f), new Vector2(-20f, -4f));
        badge.AddImage(Red, art.Pill);
        Text(UIFactory.CreateStretched("Text", badge.Transform), "NEW", 28f, White, bold: true);
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -8f);
        badge.GameObject.AddComponent<UIScaleTween>().ScaleTo = new Vector3(1.15f);

        // DemoIntro finds this button by its name among the direct children of the main view.
        var collect = ButtonWithShadow("Collect button", t, new Vector2(230f, 110f), new Vector2(380f, 130f), Orange, OrangeShade, "COLLECT", art, out var face);
        var press = collect.GameObject.AddComponent<UIButtonPressedTransition>();
        press.Forward = face;
        var collectRect = collect.GetComponent<RectTransform>()!;
        // Uses the button's own rectangle as the coins' starting point, so the burst leaves from
        // wherever the layout has put it.
        collect.OnClick.AddListener(() => hud.Reward(particles, collectRect, 1.2f));

        // A bobbing arrow over the collect button.
        var arrow = Element("Arrow", t, new Vector2(0.5f, 0f), new Vector2(90f, 90f), new Vector2(230f, 270f));
        arrow.AddImage(White, art.Arrow);
        // The arrow picture points right, so a quarter turn clockwise makes it point down at the
        // button.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var bob = arrow.GameObject.AddComponent<UIAnchorPositionTween>();
        // Keeps the arrow's starting x of 230, so the movement is purely vertical: 30 units up
        // from 270, and back again through the Yoyo loop.
        bob.AnchorPositionTo = new Vector3(230f, 300f, 0f);
        bob.Duration = 0.45f;
        bob.Ease = Ease.InOutSine;
        bob.LoopType = LoopType.Yoyo;
    }

    /// <summary>
    /// Builds the popup and returns it switched off, so it appears only through Show, called by the
    /// shop button or the intro. The rows receive the hud and particles for their Buy buttons.
    /// </summary>
    private static UIPopupView BuildShop(Transform root, Art art, DemoHud hud, UIParticles particles)
    {
        var popup = UIFactory.CreateStretched("Shop", root).GameObject.AddComponent<UIPopupView>();
        UIFactory.CreateStretched("Background", popup.Transform).AddImage(new Color32(8, 10, 20, 255));
        var content = Element("Content", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 640f), new Vector2(0f, 10f));
        content.AddImage(Cream, art.Panel);

        var header = Element("Header", content.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -60f));
        header.AddImage(Orange, art.Panel);
        Text(UIFactory.CreateStretched("Title", header.Transform), "Upgrades", 60f, White, bold: true);

        // The title doubles as the row object's name, and DemoIntro follows the path Content,
        // Logger, Buy, Face, Coin. The price of 250 is also repeated there.
        UpgradeRow(content.Transform, 0, art.Wood, "Logger", "Hires a woodcutter", 250, art, hud, particles);
        UpgradeRow(content.Transform, 1, art.Stone, "Miner", "Hires a stone miner", 400, art, hud, particles);

        var close = Element("Close", content.Transform, new Vector2(1f, 1f), new Vector2(96f, 96f), new Vector2(-10f, -10f));
        close.AddImage(Red, art.Circle);
        Text(UIFactory.CreateStretched("X", close.Transform), "✕", 48f, White, bold: true);
        var closeButton = close.GameObject.AddComponent<UIButton>();
        closeButton.GameObject.AddComponent<UIButtonScaleTransition>().ScaleRectTr = close;
        closeButton.OnClick.AddListener(popup.Hide);

        popup.GameObject.AddComponent<UIPopupSimpleScaling>();
        popup.GameObject.SetActive(false);
        return popup;
    }

    private static void UpgradeRow(Transform content, int index, Sprite icon, string title, string text, int price, Art art, DemoHud hud, UIParticles particles)
    {
        // Row centres are 215 apart and rows 190 high, which leaves a gap of 25. Row 0 spans 155
        // to 345 below the top of the content, clear of the header that ends at 120, and row 1
        // spans 370 to 560.
        var row = Element(title, content, new Vector2(0.5f, 1f), new Vector2(800f, 190f), new Vector2(0f, -250f - (index * 215f)));
        row.AddImage(new Color32(240, 226, 200), art.Panel);
        Element("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(95f, 0f)).AddImage(White, icon).PreserveAspect = true;
        Text(Element("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(380f, 60f), new Vector2(380f, 30f)), title, 46f, Ink, TextAlignment.Left, bold: true);
        Text(Element("About", row.Transform, new Vector2(0f, 0.5f), new Vector2(380f, 50f), new Vector2(380f, -32f)), text, 30f, new Color32(120, 100, 84), TextAlignment.Left);
        // The zero position is ignored because an offset is given. The caption is empty so that
        // the face stays free for the coin and the price, which are added as its children and
        // therefore move with it when pressed.
        var buy = ButtonWithShadow("Buy", row.Transform, new Vector2(0f, 0f), new Vector2(230f, 100f), Green, GreenShade, "", art, out var face, anchor: new Vector2(1f, 0.5f), offset: new Vector2(-140f, 4f));
        buy.GameObject.AddComponent<UIButtonPressedTransition>().Forward = face;
        var coin = Element("Coin", face.Transform, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(50f, 0f));
        coin.AddImage(White, art.Coin);
        Text(Element("Price", face.Transform, new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(150f, 0f)), price.ToString(CultureInfo.InvariantCulture), 44f, White, bold: true);
        // The coins fly to this row's coin icon. With too few coins in the counter, Spend returns
        // without doing anything.
        buy.OnClick.AddListener(() => hud.Spend(particles, coin, price, 1.2f));
    }

    /// <summary>
    /// Returns the icon's rectangle rather than the pill's, since the icon is where coins land and
    /// what pops. DemoHud goes from it to the parent pill and finds the number there under the name
    /// "Value".
    /// </summary>
    private static RectTransform Counter(string name, Transform parent, Vector2 position, float width, Sprite icon, string value, Art art)
    {
        var pill = Element(name, parent, new Vector2(0f, 1f), new Vector2(width, 84f), position);
        // Moves the pivot to the top left corner, so the position given by the caller is that
        // corner and width extends to the right.
        pill.Pivot = new Vector2(0f, 1f);
        pill.AddImage(PanelDark, art.Pill);
        var image = Element("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(36f, 0f));
        image.AddImage(White, icon).PreserveAspect = true;
        // The label is placed by its centre, so half its width is added to keep the left edge at
        // 96. For a width of 330 the label is 220 wide, centred at 206, and ends at 316, 14 short
        // of the pill's edge.
        var label = Text(Element("Value", pill.Transform, new Vector2(0f, 0.5f), new Vector2(width - 110f, 70f), new Vector2(96f + ((width - 110f) * 0.5f), 0f)), value, 48f, White, TextAlignment.Left, bold: true);
        label.AutoSize = true;
        return image;
    }

    /// <summary>A button whose face sits 10 units above a darker shadow; the face is what press feedback moves.</summary>
    private static UIButton ButtonWithShadow(string name, Transform parent, Vector2 position, Vector2 size, Color32 color, Color32 shade, string caption, Art art, out RectTransform face, Vector2? anchor = null, Vector2? offset = null)
    {
        // Without an anchor the button hangs from the bottom centre of its parent. A given offset
        // replaces the position completely; the two are not added.
        var rect = Element(name, parent, anchor ?? new Vector2(0.5f, 0f), size, offset ?? position);
        var shadow = UIFactory.CreateStretched("Shadow", rect.Transform);
        shadow.AnchoredPosition = new Vector2(0f, -6f);
        shadow.AddImage(shade, art.Panel);
        face = UIFactory.CreateStretched("Face", rect.Transform);
        // Raised by 6 while the shadow is lowered by 6, so 12 units separate them and the darker
        // edge shows below the face.
        face.AnchoredPosition = new Vector2(0f, 6f);
        face.AddImage(color, art.Panel);
        // A light strip near the top, sized from the button. At 380 by 130 it is 344 wide and 41.6
        // high, with its centre 26 below the face's top edge.
        var gloss = Element("Gloss", face.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 36f, size.Y * 0.32f), new Vector2(0f, -size.Y * 0.2f));
        gloss.AddImage(new Color32(255, 255, 255, 60), art.Pill);
        if (caption.Length > 0)
        {
            Text(UIFactory.CreateStretched("Caption", face.Transform), caption, 52f, White, bold: true);
        }

        // The whole button takes the pointer; the parts only draw.
        var hit = rect.AddImage(Color32.Clear);
        hit.RaycastTarget = true;
        return rect.GameObject.AddComponent<UIButton>();
    }

    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        UIFactory.CreateElement(name, parent, anchor, size, position);

    /// <summary>
    /// Adds a label to an existing rectangle. Only text in exactly White gets the dark shadow; for
    /// other colours the shadow is made transparent, so the offset set below it has no visible
    /// effect.
    /// </summary>
    private static TextLabel Text(RectTransform rect, string text, float size, Color32 color, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = rect.AddLabel(text, size, color, alignment);
        label.Bold = bold;
        label.ShadowColor = color == White ? Shadow : Color32.Clear;
        label.ShadowOffset = new Vector2(0f, -3f);
        return label;
    }

    /// <summary>A patch of ground with a house, trees and a world-space panel over the house; returns the camera.</summary>
    private static Camera BuildWorld(Scene scene, Art art)
    {
        var camera = SceneKit.AddCamera(scene, new Vector3(0f, 9.5f, -10.5f), new Vector3(40f, 0f, 0f), 50f);
        camera.BackgroundColor = new Color(0.55f, 0.76f, 0.9f);
        SceneKit.AddDaylight(scene);
        // The slab is 0.4 thick and centred at -0.2, so its top lies at y = 0, the level the house
        // stands on.
        SceneKit.AddShape(scene, "Ground", Mesh.CreateBox(new Vector3(40f, 0.4f, 30f)), new Material(ShaderKind.Lit, Color.FromHex("#8DBF6A"), "Grass"), new Vector3(0f, -0.2f, 6f), isStatic: true);

        var house = scene.CreateObject("House");
        house.Transform.Position = new Vector3(0.6f, 0f, 2.5f);
        var walls = new Material(ShaderKind.Lit, Color.FromHex("#E8D9B5"), "Walls");
        var roofMaterial = new Material(ShaderKind.Lit, Color.FromHex("#C0573E"), "Roof");
        var wood = new Material(ShaderKind.Lit, Color.FromHex("#8A5A36"), "Door");
        // The parts stack from the ground: walls from 0 to 1.8, the roof slab from 1.8 to 2.3, and
        // the roof top from 2.275, overlapping slightly so that no gap shows.
        SceneKit.AddShape(scene, "Walls", Mesh.CreateBox(new Vector3(2.6f, 1.8f, 2.6f)), walls, new Vector3(0f, 0.9f, 0f), house.Transform);
        SceneKit.AddShape(scene, "Roof", Mesh.CreateBox(new Vector3(3.1f, 0.5f, 3.1f)), roofMaterial, new Vector3(0f, 2.05f, 0f), house.Transform);
        SceneKit.AddShape(scene, "Roof top", Mesh.CreateBox(new Vector3(2.2f, 0.45f, 2.2f)), roofMaterial, new Vector3(0f, 2.5f, 0f), house.Transform);
        SceneKit.AddShape(scene, "Chimney", Mesh.CreateBox(new Vector3(0.4f, 0.8f, 0.4f)), walls, new Vector3(0.7f, 2.8f, 0.6f), house.Transform);
        // The front wall's surface is at z = -1.3. The door's outer face reaches -1.36, so it
        // stands slightly proud of the wall instead of being hidden inside it.
        SceneKit.AddShape(scene, "Door", Mesh.CreateBox(new Vector3(0.7f, 1.1f, 0.1f)), wood, new Vector3(0f, 0.55f, -1.31f), house.Transform);

        var stone = new Material(ShaderKind.Lit, Color.FromHex("#9AA3AD"), "Stone");
        Vector3[] rocks = [new(3.8f, 0.25f, 0.5f), new(4.5f, 0.2f, 1.3f), new(-3.2f, 0.3f, -0.8f)];
        foreach (var at in rocks)
        {
            SceneKit.AddShape(scene, "Rock", Mesh.CreateSphere(0.5f, 10, 6), stone, at, isStatic: true).Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);
        }

        var trunk = new Material(ShaderKind.Lit, Color.FromHex("#8A5A36"), "Trunk");
        var leaves = new Material(ShaderKind.Lit, Color.FromHex("#4E9A4A"), "Leaves");
        Vector3[] trees = [new(-5.5f, 0f, 4f), new(-4f, 0f, 7.5f), new(5f, 0f, 6.5f), new(6.5f, 0f, 3f), new(-7f, 0f, 1f)];
        foreach (var at in trees)
        {
            SceneKit.AddShape(scene, "Trunk", Mesh.CreateCylinder(0.18f, 1f, 8), trunk, at, isStatic: true);
            SceneKit.AddShape(scene, "Crown", Mesh.CreateCone(0.9f, 2f, 8), leaves, at + new Vector3(0f, 0.8f, 0f), isStatic: true);
        }

        // The house's panel: facing the way the camera looks, an icon, a bar and a number.
        var panel = UIFactory.CreateWorldCanvas("House panel", new Vector2(260f, 92f), 0.01f, scene: scene);
        panel.Transform.Position = house.Transform.Position + new Vector3(0f, 3.9f, 0f);
        // Taking the camera's forward direction keeps the panel parallel to the view, so it is not
        // skewed. This is set once, so it holds only while the camera keeps its rotation.
        panel.Transform.Rotation = Math3D.LookRotation(camera.Transform.Forward, Vector3.UnitY);
        panel.WorldCamera = camera;
        var frame = UIFactory.CreateStretched("Frame", panel.Transform);
        frame.AddImage(new Color32(255, 250, 238, 235), art.Panel);
        UIFactory.CreateElement("Icon", frame.Transform, new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(48f, 0f)).AddImage(White, art.Planks).PreserveAspect = true;
        var barBack = UIFactory.CreateElement("Bar", frame.Transform, new Vector2(0f, 0.5f), new Vector2(160f, 34f), new Vector2(170f, -14f));
        barBack.AddImage(new Color32(60, 52, 46, 200), art.Pill);
        var barFill = UIFactory.CreateStretched("Fill", barBack.Transform, 4f).AddImage(Green, art.Pill);
        barFill.Type = ImageType.Filled;
        // Matches the "3/5" label; unlike the bar on the reward card, nothing animates this one.
        barFill.FillAmount = 0.6f;
        Text(UIFactory.CreateElement("Value", frame.Transform, new Vector2(0f, 0.5f), new Vector2(160f, 40f), new Vector2(170f, 22f)), "3/5", 34f, Ink, bold: true);
        return camera;
    }

    /// <summary>The demo's pictures, painted once: rounded pieces, a ring, rays, an arrow and the game's resource icons.</summary>
    private sealed class Art
    {
        /// <summary>
        /// The plain shapes are painted white so that one sprite can serve in many colours through
        /// the tint given to AddImage. Build makes a single instance and passes it around, so the
        /// textures are painted once.
        /// </summary>
        public Art()
        {
            var icons = ResourceIcons.CreateSettings();
            Coin = icons.GetResourceIcon(ResourceType.Coins)!;
            Wood = icons.GetResourceIcon(ResourceType.Wood)!;
            Stone = icons.GetResourceIcon(ResourceType.Stone)!;
            Planks = icons.GetResourceIcon(ResourceType.Planks)!;

            var panel = new Texture(64, 64, "Rounded panel");
            panel.FillRoundedRect(0.5f, 0.5f, 63f, 63f, 22f, Color.White);
            ScreenArt.Bleed(panel);
            // A border of 24 just exceeds the corner radius of 22, so stretching a panel to
            // another size leaves its rounded corners undistorted.
            Panel = new Sprite(panel) { Border = new Vector4(24f) };

            var pill = new Texture(64, 64, "Pill");
            pill.FillRoundedRect(0.5f, 0.5f, 63f, 63f, 31.5f, Color.White);
            ScreenArt.Bleed(pill);
            // The radius of 31.5 is half the shape's side, so the ends are fully round. Borders of
            // 31 on both sides of a 64 texel picture leave 2 texels in the middle to stretch.
            Pill = new Sprite(pill) { Border = new Vector4(31f) };

            var circle = new Texture(128, 128, "Circle");
            circle.FillCircle(64f, 64f, 63f, Color.White);
            ScreenArt.Bleed(circle);
            Circle = new Sprite(circle);

            var ring = new Texture(128, 128, "Ring");
            // The outer radius of 63 is the same as the circle's, and the inner one of 50 leaves a
            // band 13 texels wide.
            ring.FillRing(64f, 64f, 50f, 63f, Color.White);
            ScreenArt.Bleed(ring);
            Ring = new Sprite(ring);

            Rays = new Sprite(ScreenArt.Paint(256, c =>
            {
                for (var i = 0; i < 12; i++)
                {
                    var a0 = i * MathF.Tau / 12f;
                    // Rays start every 30 degrees and each is 12 degrees wide (a full turn divided
                    // by 30), so 18 degrees stay empty between them. Their length of 126 stays
                    // just inside the 128 half-width of the picture.
                    var a1 = a0 + (MathF.Tau / 30f);
                    var center = new Vector2(128f, 128f);
                    c.Fill(IconCanvas.Polygon(center, center + (new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * 126f), center + (new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * 126f)), new Vector4(1f, 1f, 1f, 0.9f));
                }

                c.Fill(IconCanvas.Circle(new Vector2(128f, 128f), 60f), new Vector4(1f, 1f, 1f, 0.5f));
            }, "Rays"));

            Arrow = new Sprite(ScreenArt.Paint(128, c =>
            {
                var s = 4f;
                c.Fill(IconCanvas.RoundedRect(new Vector2(10, 48), new Vector2(74, 80), 10), new Vector4(1f, 1f, 1f, 1f));
                c.Fill(IconCanvas.Polygon(new Vector2(62, 18), new Vector2(118, 64), new Vector2(62, 110)), new Vector4(1f, 1f, 1f, 1f));
                // The shaft ends at x = 74 and the head begins at x = 62, so they overlap.
                // Outlining their union draws one contour around the arrow, with no line across
                // the join.
                c.Outline(IconCanvas.Union(IconCanvas.RoundedRect(new Vector2(10, 48), new Vector2(74, 80), 10), IconCanvas.Polygon(new Vector2(62, 18), new Vector2(118, 64), new Vector2(62, 110))), s, new Vector4(0.8f, 0.35f, 0.1f, 1f));
            }, "Arrow"));
        }

        public Sprite Coin { get; }

        public Sprite Wood { get; }

        public Sprite Stone { get; }

        public Sprite Planks { get; }

        public Sprite Panel { get; }

        public Sprite Pill { get; }

        public Sprite Circle { get; }

        public Sprite Ring { get; }

        public Sprite Rays { get; }

        public Sprite Arrow { get; }
    }

    /// <summary>The counters and the bursts of the demo.</summary>
    private sealed class DemoHud : Component
    {
        /// <summary>
        /// The true balance; the label is only a rendering of it. It must start at the value shown
        /// by the "Coins" counter.
        /// </summary>
        private int coins = 1250;
        /// <summary>
        /// Seconds of running time, shared by the ring and the bar, which derive their fill from it
        /// instead of keeping their own state.
        /// </summary>
        private float clock;

        public RectTransform? Coins { get; set; }

        public Image? Ring { get; set; }

        public Image? Bar { get; set; }

        /// <summary>Flies 14 coins from <paramref name="from"/> to the coin counter; the counter rises when they land.</summary>
        public void Reward(UIParticles particles, RectTransform from, float duration)
        {
            if (Coins is not null)
            {
                // Both positions are read once, at launch. The balance rises by 70 in one step,
                // through the callback handed to the particles, so it does not change while the
                // coins are in the air.
                Fly(particles, from.Transform.Position, Coins.Transform.Position, 14, duration, () => Add(70));
            }
        }

        /// <summary>Takes <paramref name="price"/> coins off the counter and flies a few from it to <paramref name="to"/>.</summary>
        public void Spend(UIParticles particles, RectTransform to, int price, float duration)
        {
            // A price equal to the balance is accepted and leaves zero. A larger one is refused
            // here, before anything changes, which keeps the balance from going negative.
            if (Coins is null || coins < price)
            {
                return;
            }

            // Charged before the coins fly, unlike a reward, so a second click during the flight
            // is checked against the reduced balance. No callback is needed on landing.
            Add(-price);
            Fly(particles, Coins.Transform.Position, to.Transform.Position, 10, duration, null);
        }

        /// <summary>
        /// Fills four parallel arrays with one entry per coin. The entries are identical: the same
        /// start and end point, and a colour that goes from white to a slightly transparent cream.
        /// </summary>
        private static void Fly(UIParticles particles, Vector3 start, Vector3 end, int count, float duration, Action? landed)
        {
            var starts = new Vector3[count];
            var ends = new Vector3[count];
            var startColors = new Color32[count];
            var endColors = new Color32[count];
            for (var i = 0; i < count; i++)
            {
                starts[i] = start;
                ends[i] = end;
                startColors[i] = Color32.White;
                endColors[i] = new Color32(255, 240, 200, 230);
            }

            particles.RewardGems(new ParticlesArgs(starts, ends, startColors, endColors), duration, landed);
        }

        protected override void Update()
        {
            // The timer ring runs down over 12 s and starts again; the bar fills and empties.
            clock += Time.DeltaTime;
            if (Ring is not null)
            {
                // The remainder restarts the cycle every 12 s: at 3 s the fill is 0.75, at 9 s it
                // is 0.25, and at 12 s it is back to 1.
                Ring.FillAmount = 1f - (clock % 12f / 12f);
            }

            if (Bar is not null)
            {
                // The cosine gives a smooth swing between 0.2 and 1. It starts at 0.2, is full
                // after about 3.9 s (pi / 0.8) and is back at 0.2 after about 7.9 s.
                Bar.FillAmount = 0.2f + (0.8f * (0.5f - (0.5f * MathF.Cos(clock * 0.8f))));
            }
        }

        /// <summary>
        /// The one place where the balance changes, for gains and, with a negative amount, for
        /// costs. It also refreshes the label and makes the icon pop, so these stay in step.
        /// </summary>
        private void Add(int amount)
        {
            coins += amount;
            // The label is a sibling of the icon inside the pill. If a link in this chain is
            // missing, the balance still changes and only the text stays as it was.
            var label = Coins?.Transform.Parent?.Find("Value")?.GameObject.GetComponent<TextLabel>();
            if (label is not null)
            {
                // The invariant culture groups with commas, which are then swapped for spaces, so
                // 1320 reads "1 320" on every machine, in the style of the starting text.
                label.Text = coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
            }

            if (Coins is not null)
            {
                // Jumps to 1.25 and eases back to normal size. OutBack overshoots its target, so
                // the icon dips a little below full size before it settles.
                Coins.Transform.LocalScale = new Vector3(1.25f);
                Coins.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
            }
        }
    }

    /// <summary>
    /// A short intro so a screenshot shows things moving: a burst of coins from the collect button,
    /// then the shop popup, and once it has grown, coins spent on the first upgrade.
    /// </summary>
    private sealed class DemoIntro : Component
    {
        private DemoHud? hud;
        private UIPopupView? shop;
        private float elapsed;
        /// <summary>
        /// Counts the timed actions already taken: 0 waits for the burst, 1 for the popup, and at 2
        /// Update has nothing left to start.
        /// </summary>
        private int step;

        public void Setup(DemoHud hud, UIPopupView shop)
        {
            this.hud = hud;
            this.shop = shop;
            // Subscribed before the intro opens the shop, so the end of that first opening is
            // caught.
            shop.OnEndShowingEvent += Shop_OnEndShowingEvent;
        }

        protected override void Update()
        {
            elapsed += Time.DeltaTime;
            var particles = GetComponent<UIParticles>();
            // Both times count from the first Update. The else means at most one action per frame,
            // so even after a very long frame the burst comes first and the popup in a later
            // frame.
            if (step == 0 && elapsed > 0.3f)
            {
                // Advanced before the lookup, so a missing button or particle component skips the
                // burst instead of being retried every frame.
                step++;
                if (hud?.Transform.Find("Collect button")?.GameObject.GetComponent<RectTransform>() is { } collect && particles is not null)
                {
                    hud.Reward(particles, collect, 1.2f);
                }
            }
            else if (step == 1 && elapsed > 0.6f)
            {
                step++;
                shop?.Show();
            }
        }

        private void Shop_OnEndShowingEvent(object? sender, EventArgs e)
        {
            // Unsubscribing first makes this a one-time reaction; otherwise each later opening of
            // the shop would spend coins again.
            shop!.OnEndShowingEvent -= Shop_OnEndShowingEvent;
            var coin = shop.Transform.Find("Content")?.Find("Logger")?.Find("Buy")?.Find("Face")?.Find("Coin")?.GameObject.GetComponent<RectTransform>();
            if (coin is not null && GetComponent<UIParticles>() is { } particles)
            {
                // Repeats the Logger row's price. The starting 1250 covers it whether or not the
                // intro's reward has landed, and in either order the balance ends at 1250 + 70 -
                // 250 = 1070 if nobody clicks.
                hud?.Spend(particles, coin, 250, 2.5f);
            }

            // The sequence is over, so the component switches itself off and the mouse drives the
            // demo from here.
            Enabled = false;
        }
    }
}
