/*
 * Holds the part-time jobs as rows of data and turns each row into a job picture, a boy's portrait
 * and the text of its pop-up scene. Sprites wraps the two drawings as callbacks, so Picture and
 * Face run only when a callback is invoked, while Templates writes text that points to those
 * sprites by name. GameTables reads the same rows for its job table, and names derived from Code
 * keep table, sprites and scenes matched. Picture chooses its motif by Code, and Face stacks
 * character layers inside a round frame.
 */
using System.Text;
using SkiaSharp;
using Torvela.ArtGen.Character;
using static Torvela.ArtGen.Gfx;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>One part-time job, its boy, and the item it can hand out (found by name).</summary>
public sealed record Job(
    int Key, string Code, string Korean, string English, int Minutes, int Jewels, int OpenPoints,
    string BoyKorean, string BoyEnglish, int MaxLove, string TalkKorean, string TalkEnglish, string RewardName,
    HairStyle BoyHair, SKColor BoyHairColour, SKColor BoyEyes, SKColor Shirt, SKColor Colour)
{
    /// <summary>
    /// The job table, the sprites and the scene templates take their names from these three
    /// properties, so changing Code renames them together: "flyer" gives job_flyer, boy_flyer and
    /// ani_flyer. The switch in Picture compares the bare Code and has to be changed with it.
    /// </summary>
    public string Picture => "job_" + Code;
    public string Face => "boy_" + Code;
    public string Animation => "ani_" + Code;
}

/// <summary>The part-time jobs with their pictures, the boys' faces and the pop-up scenes.</summary>
public static class Jobs
{
    /// <summary>
    /// The motifs below use fixed coordinates for a 128 canvas (centre 64), so a new PictureSize
    /// would resize the card but not what is drawn on it. Face scales its figure from FaceSize,
    /// though its gradient centre and radius are fixed for 160.
    /// </summary>
    public const int PictureSize = 128, FaceSize = 160;

    /// <summary>
    /// RewardName must equal the Name of exactly one wardrobe item whose BuyType is Buy.Job, or
    /// GameTables.Reward throws while the tables are built. The names and talk lines become table
    /// fields, so none may hold '|', ';' or a line break. Key is the row's index in the table and
    /// also varies the confetti in Picture.
    /// </summary>
    public static readonly Job[] All =
    [
        new(1, "flyer", "전단지 돌리기", "Flyer Handout", 1, 10, 0, "하준", "Hajun", 50,
            "오늘 날씨 좋다! 같이 힘내자.", "Lovely weather today! Let's do our best.", "빨간 하트 풍선",
            new(Bangs.Choppy, Locks.None, HairBack.Pixie), P.Hex("#6B4334"), P.Hex("#5A8A3E"), P.Hex("#7ED9C3"), P.Hex("#FFE27A")),
        new(2, "cafe", "카페 바리스타", "Café Barista", 5, 40, 0, "준호", "Junho", 100,
            "어서 오세요! 오늘의 추천은 딸기 라떼예요.", "Welcome in! Today's special is a strawberry latte.", "딸기우유 카페 앞치마 원피스",
            new(Bangs.Swept, Locks.None, HairBack.Pixie), P.Hex("#3B2E36"), P.Hex("#6B4334"), P.Hex("#FFFFFF"), P.Hex("#E7B98A")),
        new(3, "florist", "꽃집 도우미", "Florist's Helper", 15, 100, 30, "민재", "Minjae", 150,
            "이 장미, 너랑 정말 잘 어울린다.", "This rose really suits you.", "장미 꽃다발",
            new(Bangs.Curtain, Locks.None, HairBack.Pixie), P.Hex("#E8B860"), P.Hex("#3FAF6E"), P.Hex("#8FD694"), P.Hex("#FFB3CF")),
        new(4, "bakery", "빵집 아르바이트", "Bakery Assistant", 30, 180, 80, "도윤", "Doyun", 200,
            "갓 구운 빵 냄새 좋지? 하나 맛볼래?", "Smell that fresh bread? Want a taste?", "제빵사 모자",
            new(Bangs.Round, Locks.None, HairBack.Pixie), P.Hex("#9A5B3C"), P.Hex("#9A6A4E"), P.Hex("#FFF1D6"), P.Hex("#FFC94D")),
        new(5, "books", "서점 정리", "Bookshop Clerk", 60, 320, 150, "시우", "Siwoo", 250,
            "이 책 정말 재밌어. 다 읽으면 얘기해 줘.", "This book is great. Tell me when you've read it.", "브라운 책벌레 안경",
            new(Bangs.Blunt, Locks.None, HairBack.Pixie), P.Hex("#4A3A4C"), P.Hex("#4E6FD8"), P.Hex("#B79CFF"), P.Hex("#A9DDFF")),
        new(6, "park", "놀이공원 스태프", "Theme Park Crew", 120, 560, 250, "유찬", "Yuchan", 300,
            "퍼레이드 시작한다! 제일 좋은 자리로 가자.", "The parade's starting! Let's grab the best spot.", "화이트 토끼 귀 머리띠",
            new(Bangs.Wispy, Locks.None, HairBack.Pixie, true), P.Hex("#E0404E"), P.Hex("#D04860"), P.Hex("#FF7EB6"), P.Hex("#FF8F8F")),
        new(7, "petcafe", "펫 카페 돌보미", "Pet Café Sitter", 180, 800, 400, "은호", "Eunho", 350,
            "이 녀석이 너를 제일 좋아하나 봐.", "Looks like this little one likes you best.", "갈색 강아지",
            new(Bangs.Swept, Locks.Short, HairBack.Pixie), P.Hex("#8A7466"), P.Hex("#9A6A4E"), P.Hex("#FFD6E7"), P.Hex("#8FD694")),
        new(8, "rink", "롤러장 DJ", "Roller Rink DJ", 240, 1000, 600, "태오", "Taeo", 400,
            "다음 곡은 너를 위한 거야!", "This next song is just for you!", "레드 롤러스케이트",
            new(Bangs.Choppy, Locks.Short, HairBack.Shag), P.Hex("#3E6BE0"), P.Hex("#3E9BD8"), P.Hex("#4B3F78"), P.Hex("#B79CFF")),
        new(9, "runway", "패션쇼 모델", "Runway Model", 360, 1500, 900, "이안", "Ian", 450,
            "런웨이 위에서 네가 제일 빛났어.", "You shone brightest on the runway.", "화이트 롱부츠",
            new(Bangs.Curtain, Locks.Short, HairBack.Pixie), P.Hex("#D9DCE6"), P.Hex("#8A5CC8"), P.Hex("#2F2B36"), P.Hex("#E7DDFF")),
        new(10, "idol", "아이돌 백댄서", "Idol Backup Dancer", 480, 2000, 1300, "로운", "Rowoon", 500,
            "무대 위에서 너만 보였어.", "On that stage, you were all I could see.", "무대 마이크",
            new(Bangs.Swept, Locks.Short, HairBack.Shag), P.Hex("#8B4FD8"), P.Hex("#FF6F9F"), P.Hex("#FFFFFF"), P.Hex("#FF7EB6")),
    ];

    /// <summary>
    /// The sequence is lazy and starts afresh on each enumeration. Each callback keeps the job of
    /// its own pass, because a foreach variable is new for every pass.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        foreach (var j in All)
        {
            yield return new Sprite(j.Picture, PictureSize, PictureSize, c => Picture(c, j));
            yield return new Sprite(j.Face, FaceSize, FaceSize, c => Face(c, j));
        }
    }

    /// <summary>
    /// The pop-up's scene of each job. The pop-up gives the scene a scale of 100, so its
    /// pictures sit on a child that takes a hundredth.
    /// </summary>
    public static string Templates()
    {
        // Lines end in a bare LF here, unlike the CR LF of the game tables.
        var sb = new StringBuilder();
        sb.Append("# Generated: the scenes of the running-job pop-up, written by tools/Torvela.ArtGen from its Content/Jobs.cs: change that, not this file.\n");
        foreach (var j in All)
        {
            sb.Append('\n').Append("template ").Append(j.Animation).Append('\n');
            sb.Append("  ").Append(j.Animation).Append('\n');
            // Picture and Boy are indented under Scene so that its scale reaches both: 100 from
            // the pop-up times 0.01 leaves them at 1.
            sb.Append("    Scene scale=0.01\n");
            sb.Append("      Picture pos=-70,0\n");
            sb.Append($"        +sprite spriteName={j.Picture} width=128 height=128\n");
            sb.Append("      Boy pos=70,0\n");
            // The face is drawn at 160 but given 140 here, while the picture keeps its drawn 128.
            // Both sizes are written out in the text, so a change to PictureSize or FaceSize does
            // not reach them.
            sb.Append($"        +sprite spriteName={j.Face} width=140 height=140\n");
        }
        return sb.ToString();
    }

    // ---- the boys ----

    private static void Face(SKCanvas c, Job j)
    {
        // The radius is 80 - 3 = 77, which leaves room for the rim: a stroke of 3 centred on it
        // reaches 78.5, still inside the 160 canvas.
        using var disc = Circle(FaceSize / 2f, FaceSize / 2f, FaceSize / 2f - 3);
        FillRadial(c, disc, new SKPoint(80, 64), 90, P.White, P.Mix(j.Colour, P.White, 0.3f));
        c.Save();
        Clip(c, disc);
        // A window of 390 figure units fills the 160 pixels, a scale of about 0.41.
        const float scale = FaceSize / 390f;
        c.Scale(scale);
        // The translation comes after the scale, so it is measured in figure units. It moves the
        // body's centre line to 195, half of 390, which lands on pixel 80; figure height 78 lands
        // on the top edge and 468 on the bottom.
        c.Translate(-(Character.Body.Cx - 195), -78);
        var shirt = new Colorway("", j.Shirt, P.Mix(j.Shirt, P.Ink, 0.15f), j.Colour);
        var layers = new List<Layer>
        {
            new("body", Order.Body, Character.Body.Draw),
            new("face", Order.Face, cc => Faces.Draw(cc, new FaceStyle(EyeShape.Gentle, j.BoyEyes, MouthShape.Smile, BrowShape.Brave, Lashes: false, Blush: 0.35f))),
        };
        layers.AddRange(Hair.Layers(j.BoyHair, j.BoyHairColour));
        layers.AddRange(Tops.Layers(new TopStyle(Neck.Shirt, Sleeve.Short, 604), shirt));
        // Layers are added in any order and sorted only here. OrderBy is stable, so layers with an
        // equal Order keep the order in which they were added.
        foreach (var l in layers.OrderBy(l => l.Order)) l.Draw(c);
        // Restoring first drops both the clip and the scale, so the rim is 3 pixels wide and its
        // outer half is not cut away.
        c.Restore();
        Stroke(c, disc, P.Alpha(P.Ink, 0.45f), 3);
    }

    // ---- the job pictures ----

    private static void Picture(SKCanvas c, Job j)
    {
        using var card = RoundRect(new SKRect(4, 4, PictureSize - 4, PictureSize - 4), 22);
        FillV(c, card, P.Mix(j.Colour, P.White, 0.55f), j.Colour);
        c.Save();
        Clip(c, card);
        // The number passed is 17 for job 1 and 170 for job 10: the same on every run, and
        // different for each job as long as the keys differ.
        Scenery.Confetti(c, (uint)(j.Key * 17), 8, new SKRect(8, 8, 120, 120), 5, 9, 0.6f);
        // A new job needs a case here and a motif method of its own. A Code without a case raises
        // no error and leaves just the card with its confetti.
        switch (j.Code)
        {
            case "flyer": Flyers(c); break;
            case "cafe": Cup(c); break;
            case "florist": Pot(c); break;
            case "bakery": Bread(c); break;
            case "books": Books(c); break;
            case "park": Wheel(c); break;
            case "petcafe": Paw(c); break;
            case "rink": Disco(c); break;
            case "runway": Runway(c); break;
            case "idol": Mic(c); break;
        }
        // Ends the clip to the card, so the outline can straddle the card's edge.
        c.Restore();
        Outline(c, card, 1, 0.5f);
    }

    /// <summary>
    /// Gives the motifs one shared finish; a change to these numbers shows in every piece drawn
    /// through it.
    /// </summary>
    private static void Soft(SKCanvas c, SKPath p, SKColor fill) => Ink.Piece(c, p, fill, 6, 4, lineWidth: 3);

    private static void Flyers(SKCanvas c)
    {
        // Counts down so that sheet 0 ends up on top. The sheets turn by 8, 0 and -8 degrees about
        // the card's centre, which fans them out.
        for (var i = 2; i >= 0; i--)
        {
            using var sheet = RoundRect(new SKRect(30 + i * 8, 28 + i * 6, 90 + i * 8, 100 + i * 6), 6);
            using var rot = Transformed(sheet, SKMatrix.CreateRotationDegrees(-8 + i * 8, 64, 64));
            Soft(c, rot, P.White);
        }
        using var heart = Heart(70, 66, 30);
        Soft(c, heart, P.Pink);
    }

    private static void Cup(SKCanvas c)
    {
        using var cup = RoundRect(new SKRect(30, 44, 88, 100), 8, 8, 24, 24);
        Soft(c, cup, P.White);
        using var handle = Circle(92, 66, 12);
        // The wide dark stroke goes under the narrow white one, leaving (9 - 5) / 2 = 2 of line
        // showing on each side.
        Ink.Stroke(c, handle, Ink.LineOf(P.White), 9);
        Ink.Stroke(c, handle, P.White, 5);
        using var coffee = Oval(59, 48, 26, 7);
        Fill(c, coffee, P.Hex("#B9825A"));
        using var art = Heart(59, 48, 14);
        Fill(c, art, P.Cream);
        foreach (var x in new[] { 50f, 66f })
        {
            using var steam = Ink.Curve(new SKPoint(x, 36), new SKPoint(x - 5, 26), new SKPoint(x + 3, 16));
            Ink.Stroke(c, steam, P.Alpha(P.White, 0.9f), 4);
        }
    }

    private static void Pot(SKCanvas c)
    {
        using var pot = Polygon(new SKPoint(40, 78), new SKPoint(88, 78), new SKPoint(80, 110), new SKPoint(48, 110));
        Soft(c, pot, P.Peach);
        foreach (var (x, y, col) in new[] { (50f, 52f, P.Pink), (76f, 50f, P.Violet), (63f, 34f, P.Coral) })
        {
            using var stem = Ink.Curve(new SKPoint(64, 80), new SKPoint(x, y + 10));
            // Each stem is drawn before its rose, so the bloom goes over the stem's end, 10 below
            // the flower's centre.
            Ink.Stroke(c, stem, P.Hex("#4E8A3E"), 3);
            Patterns.Rose(c, x, y, 14, col, P.Leaf);
        }
    }

    private static void Bread(SKCanvas c)
    {
        using var loaf = Blob(new SKPoint(24, 80), new SKPoint(40, 50), new SKPoint(64, 42), new SKPoint(88, 50), new SKPoint(104, 80), new SKPoint(64, 92));
        Soft(c, loaf, P.Hex("#E9B46A"));
        foreach (var x in new[] { 46f, 64f, 82f })
        {
            using var cut = Ink.Curve(new SKPoint(x - 6, 60), new SKPoint(x + 4, 52));
            Ink.Stroke(c, cut, P.Hex("#FFE7C0"), 4);
        }
    }

    private static SKPath Blob(params SKPoint[] pts) => Ink.Blob(pts);

    private static void Books(SKCanvas c)
    {
        SKColor[] colours = [P.Pink, P.Mint, P.Violet, P.Lemon];
        // Each book is 16 high and sits 18 above the last, leaving a gap of 2. The widths shrink
        // from 76 to 55 as the pile rises. The count of 4 must match the colours array.
        for (var i = 0; i < 4; i++)
        {
            using var book = RoundRect(new SKRect(26 + i * 3, 92 - i * 18, 102 - i * 4, 108 - i * 18), 3);
            Soft(c, book, colours[i]);
        }
        // The top book starts at y = 38, exactly where the apple ends (28 + 10), so moving the
        // pile means moving the apple.
        using var apple = Circle(80, 28, 10);
        Soft(c, apple, P.Coral);
    }

    private static void Wheel(SKCanvas c)
    {
        using var rim = Circle(64, 58, 38);
        Ink.Stroke(c, rim, P.Ink.WithAlpha(150), 7);
        Ink.Stroke(c, rim, P.White, 4);
        // Eight steps of 45 degrees; y grows downwards, so i = 2 puts a car at the bottom, (64,
        // 96). Each car is drawn after its own spoke and covers its end, and the even count lets
        // the two colours alternate all the way round.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            using var spoke = Line(new SKPoint(64, 58), new SKPoint(64 + MathF.Cos(a) * 38, 58 + MathF.Sin(a) * 38));
            Ink.Stroke(c, spoke, P.White, 2.5f);
            using var car = Circle(64 + MathF.Cos(a) * 38, 58 + MathF.Sin(a) * 38, 7);
            Soft(c, car, i % 2 == 0 ? P.Pink : P.Sky);
        }
        using var stand = Polygon(new SKPoint(64, 60), new SKPoint(44, 114), new SKPoint(84, 114));
        Ink.Stroke(c, stand, P.White, 4);
    }

    private static void Paw(SKCanvas c)
    {
        using var pad = Oval(64, 78, 24, 20);
        Soft(c, pad, P.White);
        foreach (var (x, y) in new[] { (38f, 52f), (54f, 38f), (74f, 38f), (90f, 52f) })
        {
            using var toe = Circle(x, y, 10);
            Soft(c, toe, P.White);
        }
        using var heart = Heart(64, 80, 18);
        Fill(c, heart, P.Pink);
    }

    private static void Disco(SKCanvas c)
    {
        using var ball = Circle(64, 58, 34);
        Soft(c, ball, P.Hex("#D6D8E2"));
        c.Save();
        Clip(c, ball);
        // Tiles of 9 on a pitch of 11 make a 7 by 7 grid over the ball's bounding square, and the
        // clip trims the corners.
        for (var x = 30f; x < 100; x += 11)
            for (var y = 24f; y < 94; y += 11)
            {
                using var tile = RoundRect(new SKRect(x, y, x + 9, y + 9), 1.5f);
                // The cast applies to x + y before the division, so this divides whole numbers.
                // The first tile gives 54 / 11 = 4, and each step right or down adds 1, so white
                // falls on every third diagonal, starting where column plus row is 2.
                Fill(c, tile, ((int)(x + y) / 11) % 3 == 0 ? P.White : P.Alpha(P.Violet, 0.5f));
            }
        // The ball's clip must end before the string is drawn, since the string lies above the
        // ball. The clip to the card set in Picture still holds.
        c.Restore();
        Glint(c, 48, 40, 10);
        using var stringLine = Line(new SKPoint(64, 0), new SKPoint(64, 24));
        Ink.Stroke(c, stringLine, P.Alpha(P.Ink, 0.6f), 2);
    }

    private static void Runway(SKCanvas c)
    {
        using var beam = Polygon(new SKPoint(54, 0), new SKPoint(74, 0), new SKPoint(110, 120), new SKPoint(18, 120));
        Fill(c, beam, P.Alpha(P.White, 0.45f));
        using var dress = Polygon(new SKPoint(56, 38), new SKPoint(72, 38), new SKPoint(74, 60), new SKPoint(92, 104), new SKPoint(36, 104), new SKPoint(54, 60));
        Soft(c, dress, P.Pink);
        // Both ends meet the dress's top corners, (56, 38) and (72, 38), so the two shapes have to
        // move together.
        using var hanger = Ink.Curve(new SKPoint(56, 38), new SKPoint(64, 28), new SKPoint(72, 38));
        Ink.Stroke(c, hanger, P.Ink.WithAlpha(160), 3);
    }

    private static void Mic(SKCanvas c)
    {
        using var handle = Polygon(new SKPoint(56, 64), new SKPoint(72, 64), new SKPoint(68, 116), new SKPoint(60, 116));
        Soft(c, handle, P.Pink);
        // The head reaches down to y = 68 and is drawn after the handle, so it hides the handle's
        // top edge at 64.
        using var head = Circle(64, 46, 22);
        Soft(c, head, P.Hex("#D6D8E2"));
        foreach (var (x, y) in new[] { (26f, 30f), (100f, 36f), (96f, 90f) })
        {
            using var star = Star(x, y, 11, 5);
            Soft(c, star, P.Lemon);
        }
    }
}
