namespace Silhouette.Board;

/// <summary>
/// A puzzle the board plays for another screen (the daily puzzle): the board holds it as its outside
/// map, and while <see cref="CBoard.pGuest"/> is set its finish and its way back go to that screen,
/// not to the next level or the main menu. Nothing of the level set (progress, stars, the rating
/// countdown) is touched by such a play.
/// </summary>
public interface IGuestPlay
{
    /// <summary>The puzzle was solved, with these stars and hints used; the board has slid away.</summary>
    void Finished(int stars, int hints);

    /// <summary>The player left the puzzle unsolved (the back key or the HUD's back button); the board has slid away.</summary>
    void Left();
}
