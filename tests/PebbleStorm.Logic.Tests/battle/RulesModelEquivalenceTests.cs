using System.Globalization;
using System.Text;
using PebbleStorm.Engine;
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>
/// The rules model driven alone gives the same game as the battle screen: the headless game runs its real loop
/// with its animations, drop ticks and input, and a <see cref="RulesRound"/> of the same seed is given the same
/// moves, turns, drops and items and settled as the screen settles; after every piece both boards (every brick's
/// type and cell, in order), score, level, rows and records must be the same.
/// </summary>
public class RulesModelEquivalenceTests
{
    const string Bar = "ItemScrollView/Viewport/Content/";

    [Theory]
    [InlineData(7, 1, 40, true)]
    [InlineData(11, 10, 24, true)]
    [InlineData(23, 20, 32, true)]
    // pieces piled in the middle: the game is lost, continued, and lost again
    [InlineData(5, 1, 40, false)]
    public void The_model_alone_plays_the_same_game_as_the_screen(int seed, int level, int pieces, bool spread)
    {
        using var rig = BattleRig.Returning(g =>
        {
            g.RoleData.levelMaxLv = 8;
            g.RoleData.BestScore = 25;
            // every item unlocked and announced, three bombs held: no dialog stops the game
            g.InventoryData.itemUnlockList = Enum.GetValues<GameItemType>().Select(t => (int)t).ToList();
            g.InventoryData.m_Items = new[] { new InventoryData.InventoryItem { id = 1, tid = (int)GameItemType.BombItem, num = 3 } };
        }, seed, level);
        var role = GlobalData.Instance.RoleData;
        var model = new ScreenFlow(rig.Scene.Random.Seed, level, role.BestScore, role.levelMaxLv);
        var script = new Random(seed);
        var seen = new HashSet<string>();
        BrickStruct? last = null;
        int played = 0;

        for (int piece = 0; piece < pieces; piece++, played++)
        {
            Assert.True(rig.Run.StepUntil(() => rig.Failure != null || rig.Panel.IsGameRunning && rig.Battle.GetCurrent() is { } c && c != last, 1200),
                $"piece {piece}: the game never brought the next piece in");
            if (rig.Failure != null)
            {
                // a game lost on the clock is the screen's affair; the boards are compared once more below
                if (!model.Lost || rig.Panel.Health == 0) break;
                // the continue after a lost game: every brick turns black, every row goes, and the game goes on
                rig.UntilShown("FailurePanel/Root/Panel/AdsButton", 120);
                rig.Run.Click("FailurePanel/Root/Panel/AdsButton");
                Assert.True(rig.Run.StepUntil(() => rig.Failure == null && rig.Panel.IsGameRunning && rig.Battle.GetCurrent() != null, 60 * 30),
                    "the continue never brought a piece in");
                model.Continue();
                seen.Add("continue");
            }
            last = rig.Battle.GetCurrent();
            Compare(rig, model, $"piece {piece} came in");

            if (spread) Spread(rig, model, script);
            switch (script.Next(12))
            {
                case 0: Swap(rig, model, BrickStruct.SubBrickType.White, seen); break;
                case 1: Swap(rig, model, BrickStruct.SubBrickType.Violet, seen); break;
                case 2: Swap(rig, model, BrickStruct.SubBrickType.Pink, seen); break;
                case 3: Swap(rig, model, BrickStruct.SubBrickType.Gray, seen); break;
                case 4: Swap(rig, model, BrickStruct.SubBrickType.Orange, seen); break;
                case 5:
                    var shape = (BrickStruct.Type)script.Next(7);
                    // a next piece set and never shown draws its colour as it comes in
                    rig.Battle.SetPreview(shape, BrickStruct.SubBrickType.Random);
                    model.Round.SetPreview(shape, BrickStruct.SubBrickType.Random);
                    seen.Add("preview");
                    break;
                case 6 when rig.Battle.HaveBricks() && rig.Inventory.GetCount((int)GameItemType.BombItem) > 0:
                    rig.Run.Click(Bar + "BombButton");
                    model.Bomb();
                    seen.Add("bomb");
                    Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning, 600), "the bomb never let the game go on");
                    Compare(rig, model, $"piece {piece} after the bomb");
                    break;
            }
            // a swapped piece is a new piece on the screen
            last = rig.Battle.GetCurrent();
            // a while of drop ticks, then more moves from where the piece has fallen to
            rig.Run.Step(script.Next(0, 40));
            if (TimedOut(rig, last)) break;
            if (!SameFallingPiece(rig, last)) { model.SettleByTicks(); continue; }
            model.FallTo(rig.Battle.GetCurrent()!.CoordY);
            Moves(rig, model, script, script.Next(0, 3));

            switch (script.Next(10))
            {
                case < 6:
                    rig.Run.PressKey(Key.Space);
                    if (!TimedOut(rig, last)) model.HardDrop();
                    seen.Add("hard drop");
                    break;
                case < 9:
                    rig.Run.KeyDown(Key.Down);
                    Assert.True(rig.Run.StepUntil(() => !SameFallingPiece(rig, last), 600), "the soft drop never landed");
                    rig.Run.KeyUp(Key.Down);
                    if (!TimedOut(rig, last)) model.SettleByTicks();
                    seen.Add("soft drop");
                    break;
                default:
                    Assert.True(rig.Run.StepUntil(() => !SameFallingPiece(rig, last), 1800), "the piece never landed");
                    if (!TimedOut(rig, last)) model.SettleByTicks();
                    break;
            }
            seen.UnionWith(model.Events);
            // the clock ran out with the piece in the air: the rules never settled it
            if (TimedOut(rig, last)) break;
        }
        Assert.True(rig.Run.StepUntil(() => rig.Failure != null || rig.Panel.IsGameRunning && rig.Battle.GetCurrent() != last, 1200), "the last piece never settled");
        // a piece still in the air when the clock ran out has fallen on the drop ticks meanwhile
        if (rig.Battle.GetCurrent() is { } falling) model.FallTo(falling.CoordY);
        Compare(rig, model, "at the end");

        // the game reached what it was played for
        var wanted = new List<string> { "hard drop", "soft drop" };
        if (level == 1 && spread) wanted.Add("level up");
        if (level >= 10) wanted.Add("rising row");
        if (level >= 20) wanted.Add("column out");
        if (!spread) wanted.Add("continue");
        Assert.True(wanted.All(seen.Contains), $"{played} pieces played{(model.Lost ? ", then lost" : "")}; seen: {string.Join(", ", seen)}");
    }

    static bool SameFallingPiece(BattleRig rig, BrickStruct? piece) => rig.Panel.IsGameRunning && rig.Battle.GetCurrent() == piece;

    /// <summary>Whether the time ran out while <paramref name="piece"/> was falling: the game stopped with it still in the air.</summary>
    static bool TimedOut(BattleRig rig, BrickStruct? piece) => !rig.Panel.IsGameRunning && rig.Battle.GetCurrent() == piece && rig.Failure != null;

    /// <summary>Turns the new piece and sends it some columns left or right, so that the stacks grow evenly.</summary>
    static void Spread(BattleRig rig, ScreenFlow model, Random script)
    {
        for (int turns = script.Next(4); turns > 0; turns--)
        {
            rig.Battle.TurnRight();
            model.Round.TurnRight();
        }
        int shift = script.Next(-5, 6);
        for (int i = 0; i < Math.Abs(shift); i++)
        {
            if (shift < 0) { rig.Battle.MoveLeft(); model.Round.MoveLeft(); }
            else { rig.Battle.MoveRight(); model.Round.MoveRight(); }
        }
    }

    static void Moves(BattleRig rig, ScreenFlow model, Random script, int count)
    {
        for (int i = 0; i < count; i++)
        {
            switch (script.Next(3))
            {
                case 0: rig.Battle.MoveLeft(); model.Round.MoveLeft(); break;
                case 1: rig.Battle.MoveRight(); model.Round.MoveRight(); break;
                default: rig.Battle.TurnRight(); model.Round.TurnRight(); break;
            }
        }
    }

    static void Swap(BattleRig rig, ScreenFlow model, BrickStruct.SubBrickType colour, HashSet<string> seen)
    {
        var current = rig.Battle.GetCurrent()!;
        // the chooser's orange piece takes another shape; the other items keep the shape
        var shape = colour == BrickStruct.SubBrickType.Orange ? (BrickStruct.Type)(((int)current.StructType + 3) % 7) : current.StructType;
        rig.Battle.ReplaceCurrent(shape, colour);
        model.Round.ReplaceCurrent(shape, colour);
        seen.Add(colour.ToString());
    }

    static void Compare(BattleRig rig, ScreenFlow model, string when)
    {
        var game = rig.Battle;
        var round = model.Round;
        string modelBoard = Board(round), gameBoard = Board(game);
        Assert.True(modelBoard == gameBoard, $"{when}: the boards differ\nmodel: {modelBoard}\ngame:  {gameBoard}");
        Assert.Equal((round.GetScore(), round.GetLevel(), round.GetHadClearLine(), round.GetClearLineNeed(), round.LevelBuffCounter),
            ((int)game.GetScore(), game.GetLevel(), game.GetHadClearLine(), game.GetClearLineNeed(), game.LevelBuffCounter));
        var role = GlobalData.Instance.RoleData;
        Assert.True((model.Records.BestScore, model.Records.LevelMaxLv) == (role.BestScore, role.levelMaxLv),
            $"{when}: records {role.BestScore}, level {role.levelMaxLv} in the game, {model.Records.BestScore}, {model.Records.LevelMaxLv} in the model");
        Assert.Equal(Piece(round.Current), Piece(game.GetCurrent()?.Piece));
        Assert.Equal(Piece(round.Ghost), Piece(game.GetMirror()?.Piece));
        Assert.Equal((round.Preview?.Type, round.Preview?.SubType), (game.GetPreview()?.StructType, game.GetPreview()?.SubType));
        // and the screen shows the board it holds: every brick at its cell
        foreach (var b in game.BrickObjects)
            Assert.True(b.Node.LocalPosition == game.Matrix!.Get((int)b.Coord.X, (int)b.Coord.Y), $"{when}: the brick at {b.Coord} stands at {b.Node.LocalPosition}");
    }

    static string Board(RulesRound round)
    {
        var text = new StringBuilder();
        foreach (var b in round.Board.Bricks) text.Append(CultureInfo.InvariantCulture, $"{b.Type}@{b.Cell.X},{b.Cell.Y} ");
        return text.ToString();
    }

    static string Board(BattleManager game)
    {
        var text = new StringBuilder();
        foreach (var b in game.BrickObjects) text.Append(CultureInfo.InvariantCulture, $"{b.BrickType}@{b.Coord.X},{b.Coord.Y} ");
        return text.ToString();
    }

    static string Piece(Piece? piece)
    {
        if (piece == null) return "none";
        var text = new StringBuilder($"{piece.Type} {piece.SubType}:");
        for (int k = 0; k < GlobalConst.MAX_BRICK_STRUCT_LENGTH; k++)
            text.Append(CultureInfo.InvariantCulture, $" {piece.Cell(k).X},{piece.Cell(k).Y}");
        return text.ToString();
    }

    /// <summary>
    /// The rules model with the battle screen's side of the game played beside it: how it settles a round, its
    /// level-up with the clear-all, its combo count written back into the score, and bringing the next piece in.
    /// </summary>
    sealed class ScreenFlow
    {
        float m_CurScore;
        int m_ComboTimes;
        int m_Level;
        readonly List<string> m_Events = new();

        public ScreenFlow(int seed, int level, int bestScore, int levelMaxLv)
        {
            Records = new RulesRecords { BestScore = bestScore, LevelMaxLv = levelMaxLv };
            Round = new RulesRound(new RandomService(seed), Records);
            m_Level = level;
            Round.Init(level);
            Round.ShowPreview();
            // the count-down ends with a settlement of the empty board, then the first piece
            Settle();
        }

        public RulesRound Round { get; }
        public RulesRecords Records { get; }
        public bool Lost { get; private set; }
        /// <summary>The board events and level-ups of the last settlement.</summary>
        public IEnumerable<string> Events => m_Events;

        /// <summary>The drop ticks that came while the piece fell.</summary>
        public void FallTo(int row)
        {
            while (Round.Current is { } piece && piece.CoordY > row && Round.CanCurrentDrop()) Round.MoveDown();
        }

        public void HardDrop()
        {
            Round.FastDown();
            Settle();
        }

        /// <summary>The drop ticks move the piece down until it can fall no more; the next tick settles it.</summary>
        public void SettleByTicks()
        {
            while (Round.CanCurrentDrop()) Round.MoveDown();
            Settle();
        }

        /// <summary>The continue after a lost game: every brick turns black, every row goes, and the next piece comes in through a settlement.</summary>
        public void Continue()
        {
            Lost = false;
            m_Events.Clear();
            Round.ReplateCurrentBricks(BrickObject.Type.BrickBlack);
            Note();
            Round.SettleRound(true);
            Settle();
        }

        /// <summary>Every placed brick turns black and every row goes; then the game goes on with the same piece.</summary>
        public void Bomb()
        {
            m_Events.Clear();
            Round.ReplateCurrentBricks(BrickObject.Type.BrickBlack);
            Note();
            Round.SettleRound(true);
            Round.UpdateMirror();
        }

        void Settle()
        {
            m_Events.Clear();
            int oldLevel = m_Level;
            Note();
            Round.SettleRound(false);
            if (Round.IsLose())
            {
                Lost = true;
                return;
            }
            m_Level = Round.GetLevel();
            if (m_Level > 1 && m_Level > oldLevel)
            {
                m_Events.Add("level up");
                Round.AccLevel(-1);
                Note();
                Round.SettleRound(true);
                UpdateScore();
                Round.ShowPreview();
                DropNew();
                return;
            }
            UpdateScore();
            DropNew();
        }

        void Note()
        {
            switch (Round.DueBoardEvent())
            {
                case BoardEvent.RisingRow: m_Events.Add("rising row"); break;
                case BoardEvent.ColumnOut: m_Events.Add("column out"); break;
            }
        }

        void DropNew()
        {
            Round.DropNew();
            Round.ShowPreview();
        }

        // the screen multiplies the points a round gained by the count of rounds in a row that gained any
        void UpdateScore()
        {
            float s = Round.GetScore();
            if (s != m_CurScore)
            {
                m_ComboTimes++;
                float gained = m_CurScore + (s - m_CurScore) * m_ComboTimes;
                Round.SetScore((int)gained);
                s = gained;
            }
            else m_ComboTimes = 0;
            m_CurScore = s;
        }
    }
}
