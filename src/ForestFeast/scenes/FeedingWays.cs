using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Ways;

namespace ForestFeast.Scenes;

/// <summary>The ways of feeding besides the drag — tap then tap, one or two switches, dwell — and the menu's switch.
/// They are built into a scene on their first use (see <see cref="WaysWatch"/>), as one object "WaysOfFeeding" with
/// the highlight ring, the chosen food's glow and the dwell ring as its children.</summary>
public static class FeedingWays
{
    public const string Root = "WaysOfFeeding";
    public const string RingArt = "ui/switch_ring.svg", GlowArt = "ui/lift_glow.svg";
    public const string BeadArt = "ui/dwell_bead.svg", BeadUnlitArt = "ui/dwell_bead_unlit.svg";
    public const int Beads = 12;

    /// <summary>For the game scene: the ways come with their first use, or at once when dwell is on or a switch has
    /// already been pressed in this run. <paramref name="anchor"/> is an object of the scene (the watch ends with it).</summary>
    public static void Watch(Runtime rt, GameObject anchor)
    {
        var settings = GameSettings.For(rt);
        WaysWatch.Start(rt, anchor, taps: true, atOnce: settings.Dwell || WaysWatch.IsSwitchUser(rt), first => Build(rt, first, settings));
    }

    /// <summary>For the menu: a switch press taps the guide.</summary>
    public static void WatchMenu(Runtime rt, GameObject anchor) =>
        WaysWatch.Start(rt, anchor, taps: false, atOnce: false, _ => Kit.Obj(rt, Root).AddComponent<MenuSwitch>().TakePress());

    private static GameObject Build(Runtime rt, FirstUse first, GameSettings settings)
    {
        var root = Kit.Obj(rt, Root);
        var flight = root.AddComponent<FoodFlight>();

        var glow = Clear(Kit.Picture(Kit.Obj(rt, "ChosenGlow", root), GlowArt, "Food", 1, PrototypeScene.FoodSize * 1.7f));
        var chosen = root.Add<ChosenFood>(c => c.Glow = glow);
        var taps = root.Add<TapTap>(t => { t.Chosen = chosen; t.Flight = flight; });
        if (first.How == FirstUse.Kind.Tap) taps.TakeTap(first.At);

        var ring = Clear(Kit.Picture(Kit.Obj(rt, "SwitchRing", root), RingArt, "Food", 3, 1f));
        var buttonRing = Kit.Obj(rt, "SwitchRingButton", root);
        buttonRing.AddComponent<UiRect>();
        var buttonRingImage = buttonRing.Add<UiImage>(i => { i.Sprite = Kit.Sprite(RingArt); i.Color = Rgba.White.WithAlpha(0); });
        var highlight = root.Add<HighlightRing>(h => { h.World = ring; h.Interface = buttonRingImage; });
        root.Add<SwitchControl>(s =>
        {
            s.Scanning = settings.Scanning;
            s.ScanSeconds = settings.ScanSeconds;
            s.Flight = flight;
            s.Ring = highlight;
            s.Engaged = first.How == FirstUse.Kind.Switch || WaysWatch.IsSwitchUser(rt);
        });

        if (settings.Dwell)
        {
            var lit = new SpriteRenderer[Beads];
            var unlit = new SpriteRenderer[Beads];
            for (int i = 0; i < Beads; i++)
            {
                unlit[i] = Clear(Kit.Picture(Kit.Obj(rt, "DwellBead", root), BeadUnlitArt, "Particles", 20, 1f));
                lit[i] = Clear(Kit.Picture(Kit.Obj(rt, "DwellBeadLit", root), BeadArt, "Particles", 21, 1f));
            }
            var dwellRing = root.Add<DwellRing>(d => { d.Lit = lit; d.Unlit = unlit; });
            root.Add<Dwell>(d => { d.Seconds = settings.DwellSeconds; d.Chosen = chosen; d.Flight = flight; d.Ring = dwellRing; });
        }
        return root;
    }

    private static SpriteRenderer Clear(SpriteRenderer sr)
    {
        sr.Color = Rgba.White.WithAlpha(0);
        return sr;
    }
}
