using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The quota loop's screen: the clock, day, days left, cash and rank along the top, and the panels
/// between phases — welcome letter, end of day, sale, promotion, dismissal and the warp device —
/// each with the button that answers it.
/// </summary>
internal static class OfficeHud
{
    /// <summary>The top bar's height; what else sits at the top of the screen goes under it.</summary>
    public const float BarHeight = 46f;
    public static readonly Color4 Paper = new(0.86f, 0.84f, 0.76f);
    public static readonly Color4 Ink = new(0.12f, 0.11f, 0.1f);
    public static readonly Color4 Red = new(0.62f, 0.12f, 0.1f);
    public static readonly Color4 Green = new(0.35f, 0.85f, 0.45f);
    /// <summary>The red of headings on the dark cards: the letter's red is too dark to read there.</summary>
    public static readonly Color4 CardRed = new(0.9f, 0.3f, 0.25f);

    /// <summary>What the level wires to the loop, the clock and the panel keeper.</summary>
    internal sealed class Widgets
    {
        public Canvas Canvas = null!;
        public Text Clock = null!, Day = null!, DaysLeft = null!, Cash = null!, Rank = null!;
        public SceneObject Welcome = null!, Objective = null!, Sale = null!, Promotion = null!, Dismissal = null!, Warp = null!;
        public Text ObjDay = null!, ObjDaysLeft = null!, ObjCash = null!, SaleTitle = null!, SaleDesc = null!, SalePrice = null!, Appointed = null!;
        public Button WelcomeButton = null!, ObjectiveButton = null!, SaleButton = null!, PromotionButton = null!, DismissalButton = null!,
            WarpButton = null!, WarpCancel = null!, WarpOffer = null!;
        /// <summary>The top bar's warp offer: the button (touch) and the hint (desktop) under one object.</summary>
        public SceneObject WarpOfferRoot = null!;
        public Text WarpHint = null!;
        public SceneObject TouchControls = null!;
    }

    public static Widgets Build(GameLoop loop, int quota)
    {
        var w = new Widgets();
        // drawn over the game manager's crosshair and prompts
        var canvas = w.Canvas = UIBuilder.Canvas("Quota HUD", sortOrder: 20);
        if (SceneObject.FindObjectOfType<EventSystem>(true) == null) UIBuilder.EventSystem();
        var root = canvas.Transform;

        // ---- top bar
        // dark enough that its labels read over a lamp seen behind it
        var bar = UIBuilder.Panel(root, "Top Bar", new Color4(0.02f, 0.02f, 0.025f, 0.86f));
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, BarHeight);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        bar.RaycastTarget = false;
        w.Clock = HudLabel(root, "Clock", "08:00 AM", new Vector2(0, 1), new Vector2(24, -8), 26, TextAnchor.MiddleLeft, new Color4(0.95f, 0.9f, 0.7f));
        w.Day = HudLabel(root, "Day", "DAY 1", new Vector2(0, 1), new Vector2(190, -8), 22, TextAnchor.MiddleLeft, UIBuilder.TextColor);
        w.DaysLeft = HudLabel(root, "Days Left", "3 DAY LEFT", new Vector2(0, 1), new Vector2(310, -8), 22, TextAnchor.MiddleLeft, new Color4(0.8f, 0.5f, 0.45f));
        HudLabel(root, "Cash Label", "CASH $", new Vector2(1, 1), new Vector2(-134, -8), 22, TextAnchor.MiddleRight, UIBuilder.TextColor, 100);
        w.Cash = HudLabel(root, "Cash", "0/" + quota, new Vector2(1, 1), new Vector2(-24, -8), 26, TextAnchor.MiddleLeft, Green, 110);
        w.Rank = HudLabel(root, "Rank", "", new Vector2(0.5f, 1), new Vector2(0, -8), 22, TextAnchor.MiddleCenter, new Color4(0.75f, 0.75f, 0.8f), 420);

        // the warp device, offered in the top bar beside the cash, clear of the longest rank title at 4:3
        // (a button for touch; with the cursor captured a desktop player cannot click it, so there the
        // same place says where warping is done and with which key)
        w.WarpOfferRoot = UIBuilder.Element(root, "Warp Offer", out var offerRt);
        offerRt.Place(new Vector2(1, 1), new Vector2(120, 40), new Vector2(-226, -3));
        w.WarpOffer = UIBuilder.Button(offerRt.Transform, "WARP", loop.OpenWarpDeivce, 18, "Warp Device Button");
        w.WarpOffer.RectTransform.Stretch();
        // at 800x600 the HUD draws at 0.72: 17 is the least that still reads there
        w.WarpHint = UIBuilder.Text(offerRt.Transform, "WARP: E AT\nA CONSOLE", 17, TextAnchor.MiddleRight, UIBuilder.TextColor, "Warp Hint");
        w.WarpHint.RectTransform.Stretch();
        w.WarpHint.RaycastTarget = false;
        NamesKeys(w.WarpHint, "WARP: {Use} AT\nA CONSOLE");

        // ---- panels, in front-to-back order of importance (later ones drawn over earlier ones)
        w.Welcome = Letter(root, "Welcome Letter", "WELCOME TO THE NIGHT SHIFT",
            "Dear new hire,\n\nNothing in this office belongs to anyone any more. Carry what you find to the " +
            "<b><color=#0f4a22>transmitter</color></b> in reception: grab with <b>{Examine}</b>, throw with the right button, turn " +
            "with the left. Each object it takes pays its price.\n\nEarn <b><color=#861712>$" + quota + "</color></b> before your " +
            "days run out and you will be promoted. Fall short and don't bother coming back.\n\n— Management",
            "START SHIFT", loop.StartGame, out w.WelcomeButton);

        w.Objective = Card(root, "Objective Panel", "END OF THE DAY", out var obj, 384);
        w.ObjDay = Line(obj, "Objective Day", "DAY 2", 30, Paper);
        w.ObjDaysLeft = Line(obj, "Objective Days Left", "2 DAY LEFT", 24, new Color4(0.85f, 0.5f, 0.45f));
        w.ObjCash = Line(obj, "Objective Cash", "0/" + quota, 28, Green);
        Line(obj, "Objective Hint", "The quota does not wait. Keep carrying.", 20, new Color4(0.7f, 0.7f, 0.68f));
        w.ObjectiveButton = CardButton(obj, "NEXT DAY", loop.StartGame);

        w.Sale = Card(root, "Sale Panel", "TRANSMISSION COMPLETE", out var sale);
        w.SaleTitle = Line(sale, "Sale Title", "CODE NAME: ", 26, Paper);
        w.SaleDesc = Line(sale, "Sale Description", "BRIEF: ", 20, new Color4(0.72f, 0.72f, 0.7f), 60);
        w.SalePrice = Line(sale, "Sale Price", "SOLD FOR $0", 32, Green);
        w.SaleButton = CardButton(sale, "COLLECT", loop.CloseTransmitter);

        w.Promotion = Card(root, "Promotion Panel", "PROMOTED", out var promo, 384);
        Line(promo, "Promotion Text", "Management is pleased. Your new title:", 22, Paper);
        w.Appointed = Line(promo, "Appointed Rank", "", 32, new Color4(0.95f, 0.8f, 0.35f));
        Line(promo, "Promotion Hint", "The quota rises by a quarter. Cash starts again at zero.", 20, new Color4(0.7f, 0.7f, 0.68f));
        // what was sold comes back for the new quota (OfficeRestock): a player who cleared the office is told to look again
        Line(promo, "Restock Hint", "Fresh stock has come in where you sold.", 20, new Color4(0.7f, 0.7f, 0.68f));
        w.PromotionButton = CardButton(promo, "NEXT LEVEL", loop.StartGame);

        w.Dismissal = Card(root, "Dismissal Panel", "YOU'RE FIRED", out var fired, 290);
        Line(fired, "Dismissal Text", "The quota was not met. Security will see you out.", 22, Paper);
        Line(fired, "Dismissal Hint", "Your desk will be cleared by morning.", 20, new Color4(0.7f, 0.7f, 0.68f));
        w.DismissalButton = CardButton(fired, "TRY AGAIN", loop.StartGame);

        w.Warp = Card(root, "Warp Device Panel", "WARP DEVICE", out var warp, 260);
        Line(warp, "Warp Text", "Return to the reception at once? The clock waits while you decide.", 22, Paper, 60);
        var row = UIBuilder.Element(warp, "Warp Buttons", out var rowRt);
        rowRt.SizeDelta = new Vector2(420, 50);
        rowRt.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        w.WarpButton = UIBuilder.Button(rowRt.Transform, "WARP", loop.LinkWarpDevice, 22, "Warp Confirm");
        w.WarpCancel = UIBuilder.Button(rowRt.Transform, "CANCEL", loop.CloseWarpDevice, 22, "Warp Cancel");
        var cancelWarp = w.WarpCancel;
        w.Warp.AddComponent<PanelCancel>(c => c.cancel = cancelWarp);

        foreach (var p in new[] { w.Welcome, w.Objective, w.Sale, w.Promotion, w.Dismissal, w.Warp }) p.SetActive(false);

        w.TouchControls = TouchControls(root);
        return w;
    }

    private static Text HudLabel(Transform root, string name, string text, Vector2 anchor, Vector2 offset, float size, TextAnchor align, Color4 color, float width = 180)
    {
        var t = UIBuilder.Text(root, text, size, align, color, name);
        t.RectTransform.Place(anchor, new Vector2(width, 32), offset, new Vector2(anchor.X, 1));
        return t;
    }

    /// <summary>A sheet of paper with a heading, a body and a button.</summary>
    private static SceneObject Letter(Transform root, string name, string heading, string body, string button, Action onClick, out Button b)
    {
        var sheet = UIBuilder.Panel(root, name, Paper);
        sheet.CornerRadius = 4;
        sheet.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 500));
        var t = sheet.Transform;
        var head = UIBuilder.Text(t, heading, 30, TextAnchor.MiddleCenter, Red, "Heading");
        head.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(560, 50), new Vector2(0, -24));
        var text = UIBuilder.Text(t, body, 20, TextAnchor.UpperLeft, Ink, "Body");
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(540, 320), new Vector2(0, -90));
        NamesKeys(text, body);
        b = UIBuilder.Button(t, button, onClick, 22, name + " Button");
        b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 50), new Vector2(0, 28));
        return sheet.SceneObject;
    }

    // the braced actions show as their keys: the default ones until the bindings are read, then the bound ones
    private static void NamesKeys(Text text, string template)
    {
        text.Value = template.Replace("{Examine}", "Q").Replace("{Use}", "E");
        text.SceneObject.AddComponent<BoundKeysText>(k => { k.template = template; k.text = text; });
    }

    /// <summary>A dark card with a heading; its lines stack below it.</summary>
    private static SceneObject Card(Transform root, string name, string heading, out Transform content, float height = 340)
    {
        var card = UIBuilder.Panel(root, name, new Color4(0.05f, 0.05f, 0.06f, 0.94f));
        card.CornerRadius = 8;
        card.BorderWidth = 2;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, height));
        var v = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = RectOffset.All(24);
        v.Spacing = 12;
        v.ChildForceExpandHeight = false;
        v.ChildAlignment = TextAnchor.UpperCenter;
        content = card.Transform;
        Line(content, name + " Heading", heading, 32, CardRed);
        return card.SceneObject;
    }

    private static Text Line(Transform parent, string name, string text, float size, Color4 color, float height = 0)
    {
        var t = UIBuilder.Text(parent, text, size, TextAnchor.MiddleCenter, color, name);
        t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height > 0 ? height : size * 1.6f;
        return t;
    }

    private static Button CardButton(Transform parent, string label, Action onClick)
    {
        var b = UIBuilder.Button(parent, label, onClick, 22, label + " Button");
        var le = b.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = 50;
        le.PreferredWidth = 240;
        return b;
    }

    /// <summary>The touch sticks and buttons; hidden until touch is used or the setting asks for them.</summary>
    private static SceneObject TouchControls(Transform root)
    {
        var group = UIBuilder.Element(root, "Touch Controls", out var rt);
        rt.Stretch();
        var move = UIBuilder.Stick(rt.Transform, "Movement");
        move.RectTransform.Place(new Vector2(0, 0), new Vector2(200, 200), new Vector2(60, 50));
        var look = UIBuilder.Stick(rt.Transform, "Look");
        look.RectTransform.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-60, 50));
        var jump = UIBuilder.TouchButton(rt.Transform, "Jump", "JUMP");
        jump.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-290, 60));
        var grab = UIBuilder.TouchButton(rt.Transform, "Examine", "GRAB");
        grab.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-290, 190));
        var use = UIBuilder.TouchButton(rt.Transform, "Use", "USE");
        use.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-160, 280));
        group.SetActive(false);
        return group;
    }
}
