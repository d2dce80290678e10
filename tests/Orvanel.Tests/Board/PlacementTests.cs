/*
 * Checks how prizes are dealt round the ring of squares: how many of each kind, that two spin
 * prizes or two whammies do not stand side by side, and what happens when no allowed place is
 * found. The deal tests call PosarPremis hundreds of times and pass each result to CheckDeal,
 * which also gathers the pairs of counts seen and the number of forced deals, so that the caller
 * can judge the spread. The other tests look at what the squares show, at the prize pools and at
 * the neighbour rule alone. A fixed seed keeps the random deals repeatable.
 */
using Orvanel.Engine;

namespace Orvanel.Tests.Board;

public sealed class PlacementTests : IDisposable
{
    readonly BoardWorld world = new(seed: 3);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Spins decide first: a square with spins is a spin prize whatever its coins, and only one
    /// with neither is a whammy, so no square counts as both.
    /// </summary>
    static bool IsSpin(CasellaControler c) => c.spins > 0;
    static bool IsWhammy(CasellaControler c) => c.spins == 0 && c.coins == 0;

    // Two neighbours of one kind on the ring, the last square next to the first.
    static int Touching(IReadOnlyList<CasellaControler> squares, Func<CasellaControler, bool> kind)
    {
        // Counts pairs, not squares, each from its first square: three spin prizes in a row give
        // 2.
        int n = 0;
        for (int i = 0; i < squares.Count; i++)
            if (kind(squares[i]) && kind(squares[(i + 1) % squares.Count])) n++;
        return n;
    }

    static void CheckDeal(CanvasGameWall wall, HashSet<(int, int)> kinds, ref int forcedDeals)
    {
        var squares = wall.buttonsPrices;
        int spinCount = squares.Count(IsSpin), whammies = squares.Count(IsWhammy);
        int normal = squares.Count(c => c.spins == 0 && c.coins > 0);
        Assert.InRange(spinCount, 4, 6);
        Assert.InRange(whammies, 2, 4);
        // The sum fails if a square fits none of the three kinds, for example one with negative
        // coins.
        Assert.Equal(squares.Count, spinCount + whammies + normal);
        Assert.Equal(squares.Count, wall.imatgesPremis.Count);
        kinds.Add((spinCount, whammies));

        // A forced insertion may put its prize between two of its kind, and nothing else breaks the rule.
        int touching = Touching(squares, IsSpin) + Touching(squares, IsWhammy);
        // A prize forced in between two of its own kind makes two touching pairs, so each forced
        // insertion excuses at most two.
        Assert.True(touching <= 2 * wall.ForcedInsertions, $"{touching} neighbours of one kind after {wall.ForcedInsertions} forced insertions");
        if (wall.ForcedInsertions > 0) forcedDeals++;

        // Each count of the pool serves at most once.
        var left = wall.listSpins.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        // Uses up the pool as it goes: if 2 stands in the pool twice, two squares may show 2 spins
        // and a third fails.
        foreach (var s in squares.Where(IsSpin).Select(c => c.spins))
        {
            Assert.True(left.TryGetValue(s, out var k) && k > 0, $"{s} spins dealt more often than the pool holds it");
            left[s] = k - 1;
        }
    }

    [Fact]
    public void Deals_on_the_eighteen_squares_keep_the_counts_and_the_neighbour_rules()
    {
        var wall = world.Wall;
        Assert.Equal(18, wall.buttonsPrices.Count);
        var kinds = new HashSet<(int, int)>();
        int forced = 0;
        for (int run = 0; run < 400; run++)
        {
            // Alternates immediate and animated deals. No step runs in between, so the check reads
            // prizes that must be on the squares as soon as the call returns.
            wall.PosarPremis(run % 2 == 0);
            CheckDeal(wall, kinds, ref forced);
        }
        // Every count from both draws turns up; ten failed tries happen, mostly with six spin prizes, but seldom.
        Assert.Equal(9, kinds.Count);
        // The lower bound makes sure that the forced path was really taken, and the upper one that
        // it stays rare, at most one deal in ten.
        Assert.InRange(forced, 1, 40);
    }

    [Fact]
    public void A_crowded_board_still_fills_every_square_when_no_place_is_allowed()
    {
        // Eleven squares, the fewest a deal allows: spins and whammies often find no allowed place.
        var board = new Element("Small");
        // The wall is put together by hand outside any scene, so its squares and pools must be
        // filled before the first deal.
        var wall = board.Add<CanvasGameWall>();
        for (int i = 0; i < 11; i++)
        {
            var e = board.AddChild("Casella" + i, 0, 0, 10, 10);
            e.Add<Image>();
            wall.buttonsPrices.Add(e.Add<CasellaControler>(c => c.textSpins = e.Add<Label>()));
        }
        // Whammies take at least two of the eleven squares, so a deal never needs more than nine
        // of these prizes.
        wall.premis = BoardPanelLayout.Prizes().Take(9).ToList();
        // Six counts, because a deal may have six spin prizes and uses each count once.
        wall.listSpins = [1, 2, 3, 4, 5, 6];
        wall.listWhammy = BoardPanelLayout.Whammies();
        var kinds = new HashSet<(int, int)>();
        int forced = 0;
        for (int run = 0; run < 200; run++)
        {
            wall.PosarPremis(true);
            CheckDeal(wall, kinds, ref forced);
        }
        // This must happen whenever six spin prizes are drawn: a ring of eleven has room for only
        // five that do not touch.
        Assert.True(forced > 0);
    }

    [Fact]
    public void Normal_prizes_lose_earlier_spins_and_each_square_shows_its_own_icon()
    {
        var wall = world.Wall;
        world.ShowBoard();
        // The 9 is a marker for spins left over from an earlier deal. A normal prize that kept it
        // would turn into a spin prize.
        foreach (var p in wall.premis) p.spins = 9;
        foreach (bool esPrimer in new[] { true, false })
        {
            wall.PosarPremis(esPrimer);
            // An immediate deal shows at the next step, while an animated one needs its full 30
            // steps before the new icons can be compared.
            world.Steps(esPrimer ? 1 : 30);
            for (int i = 0; i < 18; i++)
            {
                var square = world.Square(i);
                var icon = wall.imatgesPremis[i];
                Assert.Equal(icon.Picture, square.imagePremi!.Picture);
                Assert.Equal(icon.Caption, PremiIcon.CaptionOf(square.imagePremi)!.Text);
                Assert.Equal(square.spins > 0 ? "+" + square.spins + " SPINS" : "", square.textSpins!.Text);
                Assert.NotEqual(9, square.spins);
            }
        }
        // The records dealt as normal prizes carry 0 until the next deal.
        var onBoard = wall.premis.Where(p => wall.buttonsPrices.Any(c => c.coins == p.coins && c.spins == 0)).ToList();
        // Without this, the check on the next line would pass on an empty list.
        Assert.NotEmpty(onBoard);
        Assert.All(onBoard, p => Assert.Equal(0, p.spins));
    }

    [Fact]
    public void Prize_pools_cover_every_coin_achievement_and_give_each_prize_its_own_look()
    {
        var wall = world.Wall;
        // The least sizes follow from the largest deals on 18 squares: 16 prizes when only two are
        // whammies, six spin counts and four whammies.
        Assert.True(wall.premis.Count >= 16);
        // The pool is the superset here: it may hold other coin values, but each of those listed
        // must be in it.
        Assert.Subset(wall.premis.Select(p => p.coins).ToHashSet(), new HashSet<int> { 10, 20, 50, 80, 100, 150, 200, 500, 1000, 2500, 5000 });
        Assert.All(wall.premis, p => Assert.True(p.coins > 0));
        Assert.True(wall.listSpins.Count(s => s > 0) >= 6);
        Assert.True(wall.listWhammy.Count >= 4);
        Assert.All(wall.listWhammy, h => Assert.True(CanvasGameWall.isPremiWhammy(h) && h.spritePremi.Picture == "whammy"));
        var all = wall.premis.Concat(wall.listWhammy).ToList();
        Assert.Equal(all.Count, all.Select(p => p.colorPremi).Distinct().Count());
        Assert.Equal(wall.premis.Count, wall.premis.Select(p => p.spritePremi).Distinct().Count());
        Assert.Equal("premi: 50    spins: 2", new Premi { coins = 50, spins = 2 }.ToString());
    }

    static Premi Spin() => new() { coins = 10, spins = 2 };
    static Premi Whammy() => new() { coins = 0, spins = 0 };
    static Premi Normal() => new() { coins = 10 };

    /// <summary>
    /// The position is where the prize would be inserted, so its neighbours are the squares at
    /// position - 1 and at position. In NSNN, position 3 lies between two normal prizes and is
    /// allowed, while position 2 would put a spin prize right after the S.
    /// </summary>
    public static TheoryData<string, string, int, bool> Neighbours => new()
    {
        // list (S spin, W whammy, N normal), prize, position, allowed
        { "NNS", "S", 0, false },  // the ring closes: the last square comes before position 0
        { "NSN", "S", 1, false },
        { "NSN", "S", 2, false },
        { "NSNN", "S", 3, true },
        { "NWN", "S", 1, true },   // a spin prize may stand by a whammy
        { "WNN", "W", 1, false },
        { "NNW", "W", 0, false },
        { "NSN", "W", 1, true },
        { "SWS", "N", 1, true },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void The_neighbour_rule(string list, string prize, int position, bool allowed)
    {
        static Premi Of(char c) => c switch { 'S' => Spin(), 'W' => Whammy(), _ => Normal() };
        var l = list.Select(Of).ToList();
        Assert.Equal(allowed, CanvasGameWall.esPossible(l, Of(prize[0]), position));
        // Compares references, since two prizes of one kind hold equal values. Before position 0
        // comes the last square, and the one after is the prize now at that position, which an
        // insertion would push along.
        Assert.Same(l[^1], CanvasGameWall.anterior(l, 0));
        Assert.Same(l[position], CanvasGameWall.posterior(l, position));
    }
}
