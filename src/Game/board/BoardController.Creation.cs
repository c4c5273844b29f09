
namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>
    /// Makes a gem for cell (<paramref name="x"/>, <paramref name="y"/>) at <paramref name="worldPosition"/>, under the
    /// board, and registers it in the cell; a gem destroyed earlier is taken again (see <see cref="ObjectPool"/>). Without
    /// a template it is made from the standard gem template and takes the entry's kind, picture and minimum line; a gem
    /// made from a template keeps the template's own. Its appearing animation is held for <paramref name="delay"/>
    /// seconds; <paramref name="creatingDuration"/> is delay + the animation.
    /// </summary>
    public BaseGem CreateGem(int x, int y, GemData? type, Vector3 worldPosition, float delay, out float creatingDuration, Template? template = null)
    {
        Template source = template
            ?? Resources.Load(Gems.StandardGemPath)
            ?? throw new InvalidOperationException($"No gem template is registered under \"{Gems.StandardGemPath}\".");
        // A gem destroyed earlier comes back as its template builds it; a blender also forgets what it claimed.
        GameObject made = ObjectPool.Take(source, worldPosition, transform);
        BaseGem gem = made.GetComponent<BaseGem>()
            ?? throw new InvalidOperationException($"The template \"{source.name}\" makes no gem.");
        if (gem is BlenderGem blender)
            blender.ResetSpecialGem();
        gem.SetPosition(new GridPosition(x, y));
        if (template is null)
            gem.SetType(type!);
        creatingDuration = gem.Creating(delay);
        return gem;
    }

    public BaseGem CreateGem(int x, int y, GemData? type, Vector3 worldPosition, float delay) =>
        CreateGem(x, y, type, worldPosition, delay, out _);

    public BaseGem CreateGem(int x, int y, GemData? type, Vector3 worldPosition) =>
        CreateGem(x, y, type, worldPosition, 0f, out _);

    public BaseGem CreateRandomGem(int x, int y, Vector3 worldPosition, float delay, out float creatingDuration) =>
        CreateGem(x, y, GameData.RandomGem(), worldPosition, delay, out creatingDuration);

    public BaseGem CreateRandomGem(int x, int y, Vector3 worldPosition, float delay) =>
        CreateGem(x, y, GameData.RandomGem(), worldPosition, delay, out _);

    public BaseGem CreateRandomGem(int x, int y, Vector3 worldPosition) =>
        CreateGem(x, y, GameData.RandomGem(), worldPosition, 0f, out _);

    /// <summary>
    /// Fills a new grid row by row from the top: each gem appears one cell above its own and drops in once
    /// the row above has landed. Returns the seconds until the bottom row has landed (height / fallSpeed).
    /// With the game's preventInitialMatches set, gems are drawn again until none of them completes a line.
    /// </summary>
    public static float CreateBoard()
    {
        BoardController self = board;
        bool preventInitialMatches = game.preventInitialMatches;
        float fallSpeed = game.fallSpeed;
        int columns = width, rows = height;
        // The last game's grid, emptied, when it has the size: a new game makes no grid.
        if (gemBoard.GetLength(0) == columns && gemBoard.GetLength(1) == rows)
            Array.Clear(gemBoard);
        else
            gemBoard = new BaseGem?[columns, rows];

        float delay = 0f;
        for (int y = rows - 1; y >= 0; y--)
        {
            float rowEnd = delay;
            for (int x = 0; x < columns; x++)
            {
                BaseGem gem = self.CreateGem(x, y, GameData.RandomGem(), GetWorldPosition(x, y + 1), delay);
                if (preventInitialMatches)
                    DrawUntilNoLine(gem);
                float landed = gem.MoveTo(GetWorldPosition(x, y), fallSpeed, delay);
                rowEnd = MathF.Max(rowEnd, landed);
            }
            delay = rowEnd;
        }
        return delay;
    }

    // Set once the pool holds its spares; the engine's reset empties the pool, and this with it.
    private static bool _poolWarmed;
    private static readonly bool _poolWarmedResetRegistered = ProcessState.Register(() => _poolWarmed = false);

    // Spare blenders: a board seldom holds more than a few at once.
    private const int SpareBlenders = 4;

    /// <summary>
    /// Once a run, ahead of its first board, makes what play would otherwise make as it first needs it. Gems for the
    /// board and a spare for every cell, and a few blenders, are built and destroyed, so that the pool holds them from
    /// the next frame on (the board fills a second later): a move's new gems drop in while the gems it cleared still play their disappearing,
    /// and without spares the first cascades of a run would build gems in the middle of play. Each gem has held its
    /// appearing and made a move once, as the gems of a board do, so that its routines and their handles are made
    /// too. The match records, the scans' lists, the hint entries and the second update routine (the one a shuffle
    /// starts from inside the first) are made at the size a board of this size can ask of them.
    /// </summary>
    public static void WarmGemPool()
    {
        if (_poolWarmed)
            return;
        _poolWarmed = true;
        BoardController self = board;
        int cells = width * height;
        Vector3 outside = GetWorldPosition(0, height + 1);
        if (Resources.Load(Gems.StandardGemPath) is Template standard)
            BuildSpares(self, standard, 2 * cells, outside);
        if (GameData.GetSpecialGem(Gems.BlenderName) is Template blender)
            BuildSpares(self, blender, SpareBlenders, outside);
        MatchRecords.Reserve(cells, cells);
        _horizontalScratch.Reserve(width + height);
        _verticalScratch.Reserve(width + height);
        self._takenScratch.EnsureCapacity(cells);
        self._batchScratch.EnsureCapacity(cells);
        self._update ??= new UpdateRoutine(self);
        self._otherUpdate ??= new UpdateRoutine(self);
        HintController.instance?.Reserve(cells);
    }

    private static void BuildSpares(BoardController self, Template template, int count, Vector3 outside)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject spare = ObjectPool.Take(template, outside, self.transform);
            if (spare.GetComponent<BaseGem>() is BaseGem gem)
            {
                gem.Creating(1f);
                gem.MoveTo(outside, 1f, 0f);
            }
            // Out of sight at once, and gone in the next frame through the delayed destroys, as a board's cleared
            // gems go: that list, too, has its room before play.
            spare.SetActive(false);
            Destroy(spare, float.Epsilon);
        }
    }

    /// <summary>
    /// Draws the gem's kind again while it completes a line with the gems placed so far. A catalogue of too few
    /// kinds can leave a cell where every kind makes a line; once every kind of the catalogue has been seen to
    /// fail there, the gem keeps its kind and the board starts with that line, which its first update clears.
    /// </summary>
    private static void DrawUntilNoLine(BaseGem gem)
    {
        uint available = 0, failed = 0;
        while (gem.HasMatch())
        {
            if (available == 0)
                available = OrdinaryKinds();
            failed |= 1u << (int)gem.type;
            if ((failed & available) == available)
            {
                Log.Debug($"No gem kind avoids a line at {gem.position}; the new board keeps one there.");
                return;
            }
            gem.SetType(GameData.RandomGem());
        }
    }

    // The ordinary kinds the catalogue holds, one bit each.
    private static uint OrdinaryKinds()
    {
        uint kinds = 0;
        foreach (GemData entry in GameData.instance!.gems)
            if (entry.type != GemType.Special)
                kinds |= 1u << (int)entry.type;
        return kinds;
    }
}
