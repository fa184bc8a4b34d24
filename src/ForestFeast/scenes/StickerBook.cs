using ForestFeast.Engine;
using ForestFeast.Help;
using UI.Menu.Language;

namespace ForestFeast.Scenes;

/// <summary>The sticker book: a book button on the menu opens a page over the frozen menu with the twelve animals,
/// each grey on a dashed spot until the child has fed it right, then bright on a gold-rimmed sticker with a little
/// star. Nothing on it is written; the close button (or the back key) shuts it.</summary>
public static class StickerBook
{
    public const string ButtonName = "StickerBookButton", PanelName = "StickerBook", Holder = "StickerBookHolder";
    public const string Spot = "StickerSpot", Picture = "StickerAnimal", Star = "StickerStar", PageArt = "StickerPage";
    public const float ButtonX = 355, ButtonY = 960, ButtonSize = 160;
    public const int Columns = 4;
    /// <summary>The page and its cells on the reference canvas.</summary>
    public const float PageX = 960, PageY = 560, PageW = 1500, PageH = 920, CellW = 315, CellH = 262, SpotSize = 232;
    /// <summary>The close button in the page's top-right corner: clear of the stickers and of the menu's sound button.</summary>
    public const float CloseX = 1612, CloseY = 198, CloseSize = 112;

    /// <summary>The book button; the page is made on the first tap (reading the record then), so a menu that is
    /// never asked for it holds only the button.</summary>
    public static void Build(Runtime rt, AudioSource click)
    {
        LanguagePopup popup = null;
        MenuScene.Button(rt, ButtonName, null, ButtonX, ButtonY, ButtonSize, "ui/stickers.svg", MenuScene.MenuOrder, "sticker book",
            () => (popup ??= Page(rt, click)).Popup());
    }

    /// <summary>The page, closed, with what opens and closes it.</summary>
    public static LanguagePopup Page(Runtime rt, AudioSource click)
    {
        var holder = Kit.Obj(rt, Holder);
        var panel = Kit.Obj(rt, PanelName, holder);
        int order = MenuScene.PopupOrder;
        MenuScene.Dim(rt, panel, order);
        MenuScene.Image(rt, PageArt, panel, PageX, PageY, PageW, PageH, "ui/sticker_page.svg", order + 1);

        var rows = AnimalTable.Rows;
        int lines = (rows.Count + Columns - 1) / Columns;
        for (int i = 0; i < rows.Count; i++)
        {
            var animal = rows[i];
            bool earned = Stickers.Has(rt.Prefs, animal);
            float x = PageX + (i % Columns - (Columns - 1) / 2f) * CellW;
            float y = PageY + 6 + (i / Columns - (lines - 1) / 2f) * CellH;
            var spot = MenuScene.Image(rt, $"{Spot} {animal.Name}", panel, x, y, SpotSize, SpotSize,
                earned ? "ui/sticker_spot_earned.svg" : "ui/sticker_spot.svg", order + 2);
            MenuScene.Image(rt, Picture, spot, x, y - 2, SpotSize * 0.84f, SpotSize * 0.72f, StickerArt(animal, earned), order + 3,
                earned ? null : Rgba.White.WithAlpha(0.85f));
            if (earned) MenuScene.Image(rt, Star, spot, x + SpotSize * 0.36f, y + SpotSize * 0.33f, 100, 100, "ui/sticker_star.svg", order + 4);
        }

        var closer = holder.Add<LanguageCloser>(c => { c.panel = panel; c.clicked = click; });
        MenuScene.Button(rt, Names.MenuParts.Close, panel, CloseX, CloseY, CloseSize, "ui/close.svg", order + 5,
            "close sticker book", closer.PopupCloser);
        panel.SetActive(false);
        return holder.Add<LanguagePopup>(p => { p.panel = panel; p.clicked = click; });
    }

    /// <summary>An animal's sticker: bright when earned, else grey.</summary>
    public static string StickerArt(AnimalKind animal, bool earned) => $"stickers/{animal.Stem}{(earned ? "" : "_grey")}.svg";
}
