/*
 * Checks that a level reports one ending, the first, and that a reload makes it able to end again.
 * Level() loads a one-object scene named Crypt, the tests call LevelComplete() or GameOver() on
 * its LevelEnding, and Endings() picks the resulting lines out of the game's info log.
 */
using Engine.Runtime;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class LevelEndingTests
{
    static (TestGame Game, LevelEnding Ending) Level()
    {
        var game = new TestGame();
        game.Scene("Crypt", w => new SceneObject(w, "GameController").AddComponent<LevelEnding>());
        game.Load(0);
        return (game, game.World.FindFirst<LevelEnding>()!);
    }

    /// <summary>
    /// Both kinds of ending are kept in log order, so a second line of either kind would show up in
    /// the comparison.
    /// </summary>
    static string[] Endings(TestGame game) =>
        game.InfoLines.Where(l => l.StartsWith("Level complete: ") || l.StartsWith("Game over: ")).ToArray();

    [Theory]
    [InlineData("won", "Level complete: Crypt")]
    [InlineData("lost", "Game over: Crypt")]
    [InlineData("won,lost,won", "Level complete: Crypt")]
    [InlineData("lost,won,lost", "Game over: Crypt")]
    public void The_first_ending_of_a_level_is_written_once_and_later_ones_stay_silent(string calls, string expected)
    {
        var (game, ending) = Level();
        using var _ = game;
        foreach (var call in calls.Split(','))
        {
            if (call == "won")
                ending.LevelComplete();
            else
                ending.GameOver();
            // A frame passes between calls, so the silence of later endings has to last across
            // frames.
            game.Step();
        }
        Assert.Equal([expected], Endings(game));
    }

    [Fact]
    public void Loading_the_level_again_starts_a_level_that_can_end_again()
    {
        var (game, ending) = Level();
        using var _ = game;
        ending.GameOver();
        // The reload is given frames to take effect before the state is read. The component is
        // then looked up again, since the one held in 'ending' belongs to the scene that was
        // replaced.
        game.World.Scenes.ReloadActive();
        game.Step(2);
        Assert.False(LevelEnd.HasEnded(game.World));
        game.World.FindFirst<LevelEnding>()!.LevelComplete();
        Assert.Equal(["Game over: Crypt", "Level complete: Crypt"], Endings(game));
    }
}
