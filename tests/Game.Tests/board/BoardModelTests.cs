/*
 * Checks the board's geometry, its creation and the drop that follows, the random fill, and the
 * lookups in the game's settings. Tests of single cells or gems use a bare board, while tests of a
 * full board load the playing scene and call CreateBoard, which places the gems in their cells at
 * once and lets them move there over the next frames. The fill tests cut down the list of gem
 * kinds first, since the fill draws from it, and destroy the gems between boards.
 */
namespace Match3.Tests.Board;

public class BoardModelTests : BoardTest
{
    /// <summary>
    /// A cell's coordinate is its index less half of the size minus one. A width of 7 puts column 0
    /// at 0 - 3 = -3, and a width of 6 puts it at -2.5, so an even board has no cell at the origin.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 0, 0, -3f, -2f)]
    [InlineData(7, 5, 6, 4, 3f, 2f)]
    [InlineData(6, 6, 0, 0, -2.5f, -2.5f)]
    [InlineData(6, 6, 5, 5, 2.5f, 2.5f)]
    public void A_cell_lies_one_world_unit_a_cell_around_the_origin(int width, int height, int x, int y, float worldX, float worldY)
    {
        MakeBareBoard(width, height);

        Vector3 world = BoardController.GetWorldPosition(x, y);

        AssertAt(new Vector3(worldX, worldY, 0f), world);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 6)]
    [InlineData(0, -1)]
    public void Outside_the_board_there_is_no_gem(int x, int y)
    {
        MakeBareBoard();
        Layout("MAOBLC/BLCMAO/OBLCMA/CMAOBL/LCMAOB/AOBLCM");

        Assert.Null(BoardController.GetGem(x, y));
        // Shows that the board is filled, so the null above comes from the position and not from
        // an empty board.
        Assert.Equal(new GridPosition(0, 0), At(0, 0).position);
    }

    [Fact]
    public void A_new_board_drops_in_row_by_row_from_the_top()
    {
        LoadPlayingScene();

        float landing = BoardController.CreateBoard();

        // Six rows land 0.1 s apart, the top row at 0.1 s and row 0 at 0.6 s, which is the time
        // CreateBoard returns.
        Assert.Equal(0.6f, landing, 4);
        Assert.Equal(new GridPosition(0, 0), At(0, 0).position);
        // Every gem starts one cell above its own.
        AssertAt(BoardController.GetWorldPosition(3, 3), At(3, 2).transform.position);

        Engine.StepSeconds(0.1f);
        AssertRowLanded(5, true);
        AssertRowLanded(4, false);
        AssertAt(BoardController.GetWorldPosition(2, 4), At(2, 3).transform.position); // not moving yet

        // At 0.58 s in all, row 1 has been down since 0.5 s and row 0 is still falling; the last
        // 0.02 s bring it to its cells.
        Engine.StepSeconds(0.48f);
        AssertRowLanded(1, true);
        AssertRowLanded(0, false);

        Engine.StepSeconds(0.02f);
        AssertRowLanded(0, true);
    }

    /// <summary>
    /// Every gem of the row has to agree, so with landed false even one gem already at its cell
    /// fails.
    /// </summary>
    private static void AssertRowLanded(int y, bool landed)
    {
        for (int x = 0; x < BoardController.width; x++)
            Assert.True((At(x, y).transform.position == BoardController.GetWorldPosition(x, y)) == landed,
                $"({x}, {y}) at {At(x, y).transform.position}, landed expected {landed}");
    }

    [Fact]
    public void A_gem_waiting_to_drop_in_stays_in_the_first_pose_of_its_appearing_animation()
    {
        LoadPlayingScene();
        BoardController.CreateBoard();
        BaseGem bottom = At(0, 0);

        // Row 0 is the last to drop and is still waiting at 0.4 s. Its animator is already in the
        // Creating state at time 0 but disabled, so the pose holds until the drop begins.
        Engine.StepSeconds(0.4f);
        Assert.False(bottom.animator!.enabled);
        Assert.Equal("Creating", bottom.animator.currentState!.name);
        Assert.Equal(0f, bottom.animator.currentStateTime);

        Engine.StepSeconds(0.2f);
        Assert.True(bottom.animator.enabled);
    }

    /// <summary>
    /// Three kinds are enough in a fill that goes cell by cell in order: the two gems beside a cell
    /// can rule out one kind and the two below it another, which leaves a third. The fill is
    /// random, so 30 boards are tried.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void With_enough_kinds_a_new_board_holds_no_line(int kinds)
    {
        LoadPlayingScene();
        GameData.instance!.gems.RemoveAll(entry => entry.type != GemType.Special && (int)entry.type >= kinds);

        for (int board = 0; board < 30; board++)
        {
            BoardController.CreateBoard();
            Assert.Null(FindLine());
            BoardController.DestroyGems();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_too_few_kinds_filling_a_board_still_ends(int kinds)
    {
        // Seeded: with two kinds about three boards in four fill without ever getting stuck, so an
        // unseeded run of a few boards could miss the case this test is about.
        UniformRandom.Seed(1);
        // The seed comes before the scene so that all random draws of the test follow from it. If
        // three boards in four get through, ten unseeded boards would all do so in about 6 runs of
        // 100 (0.75 to the power of 10).
        LoadPlayingScene();
        GameData.instance!.gems.RemoveAll(entry => (int)entry.type >= kinds);

        bool stuck = false;
        for (int board = 0; board < 10 && !stuck; board++)
        {
            // The log is emptied for each board, so a message found below belongs to this fill.
            Logs.Clear();
            BoardController.CreateBoard();
            // A fill that gets stuck must still put a live gem in every cell and not leave a gap.
            foreach (BaseGem? gem in BoardController.gemBoard)
                Assert.True(gem.IsAlive());
            stuck = Logs.DebugLines.Any(line => line.Contains("No gem kind avoids a line", StringComparison.Ordinal));
            BoardController.DestroyGems();
        }
        Assert.True(stuck, "No fill got stuck: the case where every kind makes a line was not reached.");
    }

    /// <summary>A line of three ordinary gems of one kind, as "x,y", or null.</summary>
    internal static string? FindLine()
    {
        int width = BoardController.width, height = BoardController.height;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                GemType kind = At(x, y).type;
                // Special gems are not counted as a kind, so three of them side by side are no
                // line.
                if (kind == GemType.Special)
                    continue;
                // Looking only right and up is enough, because each line is met from its left or
                // lower end. The bound keeps x + 2 on the board: at width 6 the last start is
                // column 3.
                if (x + 2 < width && At(x + 1, y).type == kind && At(x + 2, y).type == kind)
                    return $"{x},{y} across";
                if (y + 2 < height && At(x, y + 1).type == kind && At(x, y + 2).type == kind)
                    return $"{x},{y} up";
            }
        }
        return null;
    }

    [Fact]
    public void A_gem_made_from_a_template_keeps_its_kind_and_one_made_without_takes_the_entry()
    {
        BoardController board = MakeBareBoard();
        var entry = new GemData { type = GemType.Lettuce, sprite = GameDataContent.GemSprite(GemType.Lettuce), minMatch = 4 };

        BaseGem plain = board.CreateGem(1, 2, entry, BoardController.GetWorldPosition(1, 2));
        // The template decides the kind and the sprite, although the same Lettuce entry is passed.
        // Both gems are entered on the board at the cell they were made for.
        BaseGem blender = board.CreateGem(2, 2, entry, BoardController.GetWorldPosition(2, 2), 0f, out float appearing,
            GameData.GetSpecialGem(Gems.BlenderName));

        Assert.Equal(GemType.Lettuce, plain.type);
        Assert.Equal(4, plain.minMatch);
        Assert.Equal("gem/Lettuce", plain.spriteRenderer!.sprite!.name);
        Assert.Same(plain, BoardController.GetGem(1, 2));
        Assert.IsType<BlenderGem>(blender);
        Assert.Equal(GemType.Special, blender.type);
        Assert.Equal("gem/Blender", blender.spriteRenderer!.sprite!.name);
        Assert.Same(blender, BoardController.GetGem(2, 2));
        Assert.Equal(GemsAnimation.CreatingLength, appearing, 4);
    }

    [Fact]
    public void The_settings_find_entries_by_kind_and_name_and_never_draw_the_special_entry()
    {
        GameData data = GameDataContent.Create();

        Assert.Equal(data.comboMessages.Length, GameData.maxCombo);
        Assert.True(GameData.maxCombo >= 5);
        Assert.Equal("Good!", GameData.GetComboMessage(0));
        Assert.Equal(GemType.Special, GameData.GemOfType(GemType.Special)!.type);
        Assert.NotNull(GameData.GetSpecialGem("Blender"));
        // Names are matched by case, so the lower-case spelling finds nothing.
        Assert.Null(GameData.GetSpecialGem("blender"));
        foreach (string clip in new[] { "bgm", "swap", "match", "click" })
            Assert.Equal(clip, GameData.GetAudioClip(clip)!.name);
        Assert.Null(GameData.GetAudioClip("boom"));

        var drawn = new HashSet<GemType>();
        // With seven kinds drawn about equally, 500 draws practically cannot miss one, so the
        // count of 7 is stable without a seed.
        for (int i = 0; i < 500; i++)
            drawn.Add(GameData.RandomGem().type);
        Assert.Equal(7, drawn.Count);
        Assert.DoesNotContain(GemType.Special, drawn);

        // The entries are removed after the lookups have been used, so these must read the current
        // list: a removed kind gives null, and a draw can only return the one left.
        data.gems.RemoveAll(entry => entry.type != GemType.Coconut);
        Assert.Null(GameData.GemOfType(GemType.Milk));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(GemType.Coconut, GameData.RandomGem().type));
    }
}
