/*
 * Builds one table of drawings per slot, each found by a text id, and hands them out through
 * Looks.Of. Build runs once, when the class is first used, and fills the tables through small
 * local helpers that end in Fixed or Coloured; backgrounds are added directly. A Fixed look
 * returns the same layers whatever colourway it gets, while a Coloured one makes its layers from
 * the colourway on each call and throws without one. Ids must be unique within a slot, because a
 * repeated one makes the build fail.
 */
using Torvela.ArtGen.Character;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>
/// A drawing an item can be made with: its layers in one colourway, or for a look with colours of
/// its own, the same layers whatever it is given. A background's look is its scene.
/// </summary>
public sealed record Look(string Id, bool Coloured, Func<Colorway?, IReadOnlyList<Layer>> Layers, string? Scene = null);

/// <summary>
/// Every look by category, under the name the item file's drawing column gives. Kinds that need
/// nothing but a colour take their name from the kind (KneeHigh is knee_high).
/// </summary>
public static class Looks
{
    /// <summary>
    /// Filled by the static initialiser, so an exception inside Build, such as one for a repeated
    /// id, surfaces as a TypeInitializationException at the first use of Looks.
    /// </summary>
    private static readonly Dictionary<Slot, Dictionary<string, Look>> All = Build();

    /// <summary>
    /// A slot with no looks gives an empty dictionary instead of an exception, so a wrong id and an
    /// unused slot look alike to the caller: the id is not found.
    /// </summary>
    public static IReadOnlyDictionary<string, Look> Of(Slot slot) => All.TryGetValue(slot, out var looks) ? looks : [];

    private static Dictionary<Slot, Dictionary<string, Look>> Build()
    {
        // The local functions below capture this dictionary, and every registration ends up in it.
        var all = new Dictionary<Slot, Dictionary<string, Look>>();

        // Creates a slot's table the first time it is asked for; the assignment returns the new
        // table, so the caller can add to it at once. Ids compare ordinally, so "Bob" would not
        // find "bob".
        Dictionary<string, Look> In(Slot s) => all.TryGetValue(s, out var d) ? d : all[s] = new(StringComparer.Ordinal);
        // The layer list is made once, during the build, and the same list is returned on every
        // call.
        void Fixed(Slot s, string id, IReadOnlyList<Layer> layers) => In(s).Add(id, new(id, false, _ => layers));
        // The check for a missing colourway sits inside the delegate, so it fires when the layers
        // are asked for and not while the tables are built. The message names the look that was
        // asked for without a colour.
        void Coloured(Slot s, string id, Func<Colorway, IReadOnlyList<Layer>> layers)
            => In(s).Add(id, new(id, true, w => layers(w ?? throw new ArgumentNullException(nameof(w), $"the look {id} needs a colour"))));
        // Registers one coloured look for each member of an enum, so a new member becomes a look
        // with no change here. Renaming a member changes its id, and items that use the old id no
        // longer find it.
        void Kinds<TKind>(Slot s, Func<TKind, Colorway, IReadOnlyList<Layer>> layers) where TKind : struct, Enum
        {
            // Snake puts an underscore before each capital except the first letter and lowers it,
            // so two capitals in a row are split as well: a member called ABLine would become
            // a_b_line. Each delegate keeps its own k.
            foreach (var k in Enum.GetValues<TKind>()) Coloured(s, Snake(k.ToString()), w => layers(k, w));
        }

        // The body takes no colour from a colourway, hence Fixed.
        Fixed(Slot.Body, "body", [new("main", Order.Body, Character.Body.Draw)]);

        // Eye, lip and shadow colours are part of the FaceStyle, so a face ignores the colourway
        // and another eye colour needs a look of its own.
        void Face(string id, FaceStyle f) => Fixed(Slot.Face, id, [new("main", Order.Face, c => Faces.Draw(c, f))]);
        // Shared by smile, happy, gentle and prim; changing it recolours the eyes of all four.
        var violet = P.Hex("#8A5CC8");
        Face("smile", new(EyeShape.Round, violet, MouthShape.Smile));
        Face("sparkle", new(EyeShape.Sparkle, P.Hex("#3E9BD8"), MouthShape.Open));
        Face("happy", new(EyeShape.Happy, violet, MouthShape.Cat, Blush: 0.7f));
        Face("wink", new(EyeShape.Wink, P.Hex("#9A6A4E"), MouthShape.Tongue));
        Face("cat_eyes", new(EyeShape.Cat, P.Hex("#3FAF6E"), MouthShape.Smirk));
        Face("sleepy", new(EyeShape.Sleepy, P.Hex("#9A6A4E"), MouthShape.SmallO, BrowShape.Worried));
        Face("heart_eyes", new(EyeShape.Heart, P.Hex("#FF6F9F"), MouthShape.Open, Blush: 0.8f));
        Face("star_eyes", new(EyeShape.Star, P.Hex("#F2A23C"), MouthShape.Grin, BrowShape.Raised));
        Face("teary", new(EyeShape.Teary, P.Hex("#4E8FE0"), MouthShape.Pout, BrowShape.Worried));
        Face("gentle", new(EyeShape.Gentle, violet, MouthShape.Smile, Lips: P.Hex("#E0567A")));
        Face("brave", new(EyeShape.Round, P.Hex("#D04860"), MouthShape.Grin, BrowShape.Brave));
        Face("freckles", new(EyeShape.Round, P.Hex("#3FAF6E"), MouthShape.Smile, Freckles: true));
        Face("daily_makeup", new(EyeShape.Gentle, P.Hex("#9A6A4E"), MouthShape.Smile, Shadow: P.Hex("#FF8FA8"), Lips: P.Hex("#E0567A"), BeautyMark: true));
        Face("idol_makeup", new(EyeShape.Sparkle, P.Hex("#FF6F9F"), MouthShape.Open, Shadow: P.Hex("#B79CFF"), Lips: P.Hex("#F05A86"), CheekStar: true));
        Face("rosy", new(EyeShape.Round, P.Hex("#E59A3C"), MouthShape.Cat, Blush: 0.95f));
        Face("prim", new(EyeShape.Cat, violet, MouthShape.Pout, BrowShape.Raised));

        // Hair takes its colour from the main colour and ties it with the trim.
        void Hairdo(string id, HairStyle h) => Coloured(Slot.Hair, id, w => Hair.Layers(h, w.Main, w.Trim));
        // Each hairdo joins three separate parts: bangs, side locks and back. Parts are reused
        // freely, so long and parted_long differ only in their bangs, and a change to how
        // HairBack.Long is drawn shows in both.
        Hairdo("bob", new(Bangs.Blunt, Locks.Short, HairBack.Bob));
        Hairdo("long", new(Bangs.Swept, Locks.Long, HairBack.Long));
        Hairdo("wavy", new(Bangs.Curtain, Locks.Long, HairBack.Wavy));
        Hairdo("ponytail", new(Bangs.Choppy, Locks.Short, HairBack.Ponytail, true));
        Hairdo("buns", new(Bangs.Round, Locks.None, HairBack.Buns));
        Hairdo("twintails", new(Bangs.Wispy, Locks.Short, HairBack.TwinTails));
        Hairdo("hime", new(Bangs.Blunt, Locks.Long, HairBack.Hime));
        Hairdo("side_pony", new(Bangs.Swept, Locks.Short, HairBack.SidePony));
        Hairdo("braids", new(Bangs.Wispy, Locks.None, HairBack.Braids));
        Hairdo("pixie", new(Bangs.Choppy, Locks.None, HairBack.Pixie, true));
        Hairdo("curly", new(Bangs.Round, Locks.Short, HairBack.Curly));
        Hairdo("drills", new(Bangs.Curtain, Locks.Curled, HairBack.Drills));
        Hairdo("wolf_cut", new(Bangs.Choppy, Locks.Short, HairBack.Shag));
        Hairdo("low_tails", new(Bangs.Blunt, Locks.Short, HairBack.LowTails));
        Hairdo("parted_long", new(Bangs.Curtain, Locks.Long, HairBack.Long));

        // Dresses and tops go into the same slot and share one set of ids. What sets them apart is
        // the style: each dress below names a Skirt, and the tops leave it at its default.
        void Top(string id, TopStyle t) => Coloured(Slot.Top, id, w => Tops.Layers(t, w));
        // Dresses.
        var puff = new TopStyle(Neck.Round, Sleeve.Puff, 720, Skirt.ALine, 118, Hem.Scallop, Waist: Waist.Sash);
        // The with expression copies the style and changes only the pattern, so an edit to puff
        // alters both puff_dress and dot_dress. The maxi dresses and the pleated skirts below are
        // paired in the same way.
        Top("puff_dress", puff);
        Top("dot_dress", puff with { Pattern = Pattern.Dots });
        Top("flower_dress", new(Neck.Square, Sleeve.Puff34, 800, Skirt.Full, 150, Hem.Lace, Pattern.Floral, Waist.Band));
        Top("tiered_dress", new(Neck.V, Sleeve.Cap, 740, Skirt.Tiered, 130, Pattern: Pattern.Stars));
        // Named arguments such as Waist skip the parameters before them, here the hem and the
        // pattern, which keep their defaults.
        var maxi = new TopStyle(Neck.V, Sleeve.Bell, 900, Skirt.Maxi, 120, Waist: Waist.Belt);
        Top("maxi_dress", maxi);
        Top("daisy_maxi_dress", maxi with { Pattern = Pattern.Daisies });
        Top("halter_dress", new(Neck.Halter, Sleeve.None, 740, Skirt.Tiered, 130, Pattern: Pattern.Daisies));
        Top("collar_dress", new(Neck.PeterPan, Sleeve.Puff, 700, Skirt.Pleated, 110, Waist: Waist.Empire, Trim: Trim.NeckBow));
        Top("balloon_dress", new(Neck.Tube, Sleeve.None, 730, Skirt.Bubble, 110, Pattern: Pattern.Stripes));
        Top("apron_dress", new(Neck.Square, Sleeve.Puff, 740, Skirt.ALine, 118, Hem.Frill, Pattern.Gingham, Trim: Trim.Apron));
        Top("idol_dress", new(Neck.Square, Sleeve.Puff, 700, Skirt.Full, 150, Hem.Frill, Pattern.Stars, Waist.Sash, Trim.NeckBow));
        Top("denim_dress", new(Neck.Shirt, Sleeve.Short, 760, Skirt.Straight, 80, Pattern: Pattern.Denim, Waist: Waist.Belt, Trim: Trim.Buttons));
        Top("tennis_dress", new(Neck.V, Sleeve.None, 700, Skirt.Pleated, 104, Trim: Trim.Stripe));
        Top("princess_gown", new(Neck.OffShoulder, Sleeve.None, 900, Skirt.Full, 170, Hem.Frill, Waist: Waist.Sash));
        Top("sailor_dress", new(Neck.Sailor, Sleeve.Short, 720, Skirt.Pleated, 110, Waist: Waist.Band));
        Top("check_dress", new(Neck.Square, Sleeve.Puff, 740, Skirt.ALine, 118, Pattern: Pattern.Plaid, Waist: Waist.Band));
        Top("knit_dress", new(Neck.Turtle, Sleeve.Long, 800, Skirt.Straight, 80, Pattern: Pattern.Knit, Loose: true));
        // Tops.
        Top("sailor_blouse", new(Neck.Sailor, Sleeve.Short, 600));
        Top("heart_tee", new(Neck.Round, Sleeve.Short, 604, Trim: Trim.Heart));
        Top("breton_tee", new(Neck.Round, Sleeve.Short, 604, Pattern: Pattern.Breton));
        Top("turtleneck", new(Neck.Turtle, Sleeve.Long, 640, Pattern: Pattern.Knit, Loose: true));
        Top("off_shoulder", new(Neck.OffShoulder, Sleeve.None, 560, Pattern: Pattern.Gingham));
        // Trim values combine with |, so one top can carry several details: this one has both
        // buttons and a tie.
        Top("tie_shirt", new(Neck.Shirt, Sleeve.Long, 604, Trim: Trim.Buttons | Trim.Tie));
        Top("lace_collar_blouse", new(Neck.PeterPan, Sleeve.Puff, 600, Trim: Trim.LaceCollar | Trim.NeckBow));
        Top("crop_tee", new(Neck.Round, Sleeve.Short, 540));
        Top("jersey", new(Neck.Round, Sleeve.Cap, 600, Trim: Trim.Number | Trim.Stripe));
        Top("denim_shirt", new(Neck.Shirt, Sleeve.Long, 610, Pattern: Pattern.Denim, Trim: Trim.Buttons | Trim.Pocket));
        Top("peplum_blouse", new(Neck.Scoop, Sleeve.Flutter, 604, Pattern: Pattern.Floral, Trim: Trim.Peplum));
        Top("tube_top", new(Neck.Tube, Sleeve.None, 560, Pattern: Pattern.Stars));
        Top("zip_hoodie", new(Neck.Round, Sleeve.Long, 620, Trim: Trim.Zip | Trim.Hood));
        Top("laceup_blouse", new(Neck.Square, Sleeve.Puff34, 600, Trim: Trim.Cross));
        Top("star_tee", new(Neck.Round, Sleeve.Short, 604, Trim: Trim.Star));

        // Bottoms have a slot and a set of ids of their own, so an id here can never clash with
        // one among the tops.
        void Bottom(string id, BottomStyle b) => Coloured(Slot.Bottom, id, w => Bottoms.Layers(b, w));
        var pleats = new BottomStyle(BottomKind.Pleated, 700, 98);
        Bottom("pleated", pleats);
        Bottom("plaid_pleated", pleats with { Pattern = Pattern.Plaid });
        Bottom("gingham_skirt", new(BottomKind.ALine, 720, 110, Pattern.Gingham));
        Bottom("tutu", new(BottomKind.Tutu, 690, 130));
        Bottom("tiered_skirt", new(BottomKind.Tiered, 740, 120, Pattern.Floral));
        Bottom("pencil_skirt", new(BottomKind.Pencil, 740, 70));
        Bottom("balloon_skirt", new(BottomKind.Bubble, 690, 110, Pattern.Dots));
        Bottom("skater_skirt", new(BottomKind.Skater, 680, 120, Stripe: true));
        Bottom("long_skirt", new(BottomKind.Maxi, 920, 110, Pattern.Daisies));
        // Bottoms ask for denim with a flag of their own, where tops use Pattern.Denim. Pattern is
        // a separate setting, used for instance by wide_pants.
        Bottom("denim_shorts", new(BottomKind.Shorts, 660, Denim: true, Cuffs: true));
        Bottom("bloomers", new(BottomKind.Bloomers, 650, Pattern: Pattern.Stars));
        Bottom("jeans", new(BottomKind.Jeans, 924, Denim: true));
        Bottom("wide_pants", new(BottomKind.Wide, 930, Pattern: Pattern.Pinstripe));
        Bottom("cargo_pants", new(BottomKind.Cargo, 920));
        Bottom("joggers", new(BottomKind.Joggers, 910, Stripe: true));
        Bottom("leggings", new(BottomKind.Leggings, 900));
        Bottom("check_culottes", new(BottomKind.Culottes, 820, Pattern: Pattern.Plaid));
        Bottom("denim_mini", new(BottomKind.ALine, 690, 92, Denim: true));

        // Coats are listed one by one and not through Kinds, because some ids differ from the
        // kind's name (Hoodie is hood_jacket) and some set Fur, which Kinds has no way to pass.
        void Coat(string id, CoatStyle s) => Coloured(Slot.Coat, id, w => Coats.Layers(s, w));
        Coat("denim_jacket", new(CoatKind.Denim));
        Coat("blazer", new(CoatKind.Blazer));
        Coat("cardigan", new(CoatKind.Cardigan));
        Coat("trench", new(CoatKind.Trench));
        Coat("puffer", new(CoatKind.Puffer, Fur: true));
        Coat("hood_jacket", new(CoatKind.Hoodie));
        Coat("fur_cape", new(CoatKind.Cape, Fur: true));
        Coat("bolero", new(CoatKind.Bolero));
        Coat("biker_jacket", new(CoatKind.Biker));
        Coat("raincoat", new(CoatKind.Raincoat));
        Coat("varsity_jacket", new(CoatKind.Varsity));
        Coat("long_cardigan", new(CoatKind.LongCardigan));

        // From here on, each kind is wrapped in a style that has nothing else set, so these looks
        // differ by kind and by the colourway they are given.
        Kinds<SockKind>(Slot.Socks, (k, w) => Feet.Socks(new(k), w));
        Kinds<ShoeKind>(Slot.Shoes, (k, w) => Feet.Shoes(new(k), w));
        Kinds<GloveKind>(Slot.Gloves, (k, w) => Feet.Gloves(new(k), w));
        Kinds<HatKind>(Slot.Hat, (k, w) => Headwear.Hat(new(k), w));
        Kinds<HairThing>(Slot.HairAccessory, (k, w) => Headwear.HairAccessory(new(k), w));
        Kinds<GlassesKind>(Slot.Glasses, (k, w) => Jewellery.Glasses(new(k), w));
        Kinds<EarringKind>(Slot.Earrings, (k, w) => Jewellery.Earrings(new(k), w));
        Kinds<NecklaceKind>(Slot.Necklace, (k, w) => Jewellery.Necklace(new(k), w));
        Kinds<BagKind>(Slot.Bag, (k, w) => Bags.Bag(new(k), w));
        // Kinds has already added the plain bag as crossbody. The dotted one needs a line of its
        // own because it sets a pattern, and an id that no BagKind member turns into.
        Coloured(Slot.Bag, "dot_crossbody", w => Bags.Bag(new(BagKind.Crossbody, Pattern.Dots), w));
        Kinds<WingKind>(Slot.Wings, (k, w) => Wings.Pair(new(k), w));
        Kinds<HandKind>(Slot.HandItem, (k, w) => HandItems.Hand(new(k), w));
        Kinds<EffectKind>(Slot.Effect, (k, w) => Effects.Effect(new(k), w));
        Kinds<PetKind>(Slot.Pet, (k, w) => Pets.Pet(new(k), w));

        // A background is worn as its scene, which is drawn with the other full-screen pictures.
        foreach (var scene in Backgrounds.Sprites().Select(s => s.Name))
            In(Slot.Background).Add(scene, new(scene, false, _ => [], scene));
        // Each background added just above has an empty layer list, so drawing its layers shows
        // nothing; its Scene, equal to its id, names the picture to use. For every other look
        // Scene stays null, which tells the two sorts apart.
        return all;
    }

    /// <summary>KneeHigh as knee_high.</summary>
    private static string Snake(string name)
        => string.Concat(name.Select((ch, i) => char.IsUpper(ch) ? (i > 0 ? "_" : "") + char.ToLowerInvariant(ch) : ch.ToString()));
}
