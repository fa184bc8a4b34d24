using ForestFeast.Engine;
using ForestFeast.Help;
using ForestFeast.Menus;

namespace ForestFeast.Scenes;

/// <summary>What helps a child follow the game, built into the scenes as the settings ask: help when stuck, the
/// animals answering a tap, captions, and the sticker record. Each watches from outside the scene and adds its
/// objects only when it first acts, so a seeded run that never calls on them traces as before.</summary>
public static class Helping
{
    /// <summary>For the game scene: <paramref name="animals"/> is the parent the animals are placed under.</summary>
    public static void Game(Runtime rt, GameObject guide, GameObject animals)
    {
        var settings = GameSettings.For(rt);
        if (settings.Help) FeedingHelp.Watch(rt, guide);
        AnimalTaps.Watch(rt, animals);
        Stickers.Watch(rt, animals);
        if (settings.Captions) AddCaptions(rt);
    }

    /// <summary>For the menu: the captions, when they are on (the sticker book is built with the menu's buttons).</summary>
    public static void Menu(Runtime rt)
    {
        // Between the buttons along the menu's bottom edge.
        if (GameSettings.For(rt).Captions) AddCaptions(rt).MostLineWidth = MenuCaptionWidth;
    }

    /// <summary>The widest a caption line may be in the menu: the band stays clear of the buttons at the bottom corners.</summary>
    public const float MenuCaptionWidth = 900f;

    /// <summary>Above the scene and its buttons, under the pop-up panels and the pause panel.</summary>
    public const int CaptionOrder = 150;
    public const string CaptionsName = "Captions";
    /// <summary>The widths and heights the captions' band is drawn in (assets/art/ui/caption_band/WxH.svg).</summary>
    public static readonly int[] BandWidths = { 540, 690, 840, 990, 1140, 1290, 1440, 1590 }, BandHeights = { 126, 206 };

    /// <summary>The captions' band (its round ends and stretching middle), two lines of letters and the animal's picture.</summary>
    public static Captions AddCaptions(Runtime rt)
    {
        var root = Kit.Obj(rt, CaptionsName);
        UiImage Piece(string name, string art, int order)
        {
            var go = Kit.Obj(rt, name, root);
            go.Add<UiRect>(r => r.Order = order);
            return go.Add<UiImage>(i => { i.Sprite = art == null ? null : Kit.Sprite(art); i.PreserveAspect = false; });
        }
        UiText Line(string name)
        {
            var go = Kit.Obj(rt, name, root);
            go.Add<UiRect>(r => r.Order = CaptionOrder + 2);
            return go.Add<UiText>(t => t.Color = new Rgba(0.3f, 0.17f, 0.07f));
        }
        var picture = Piece("CaptionPicture", null, CaptionOrder + 3);
        picture.PreserveAspect = true;
        return root.Add<Captions>(c =>
        {
            c.Band = Piece("CaptionBand", null, CaptionOrder);
            c.Bands = BandWidths.SelectMany(w => BandHeights.Select(h => ((float)w, (float)h, Kit.Sprite($"ui/caption_band/{w}x{h}.svg")))).ToArray();
            c.Lines = new[] { Line("CaptionLine"), Line("CaptionLine") };
            c.Picture = picture;
            c.AnimalPictures = AnimalTable.ByName.Select(a => Kit.Sprite(StickerBook.StickerArt(a, earned: true))).ToArray();
        });
    }
}
