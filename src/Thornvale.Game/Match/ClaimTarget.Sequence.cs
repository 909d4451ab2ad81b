using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

public sealed partial class ClaimTarget
{
    public const float FADE_STEP = 0.05f;
    public const float FADE_WAIT = 0.05f;
    public const float AFTER_FADE_WAIT = 0.5f;

    private Routine? shown;

    /// <summary>A claim sequence started by <see cref="ShowRollMatched"/> or <see cref="ShowClaimed"/> still plays.</summary>
    public bool Showing => shown is { IsFinished: false };

    /// <summary>Shows a tower roll the rules matched: its die fades, and the dice still wanted are laid out.</summary>
    public void ShowRollMatched(int roll, IReadOnlyList<int> remaining)
    {
        StopRoutine(shown);
        shown = StartRoutine(RollMatchedSequence(roll, [.. remaining]));
    }

    /// <summary>Shows the building passing to <paramref name="owner"/>: a house's claim tile fades first (the tower's
    /// last die has faded already), then the signs take the owner's colour.</summary>
    public void ShowClaimed(Teams owner)
    {
        StopRoutine(shown);
        shown = StartRoutine(ClaimedSequence(owner));
    }

    private IEnumerator RollMatchedSequence(int roll, List<int> remaining)
    {
        GetComponent<AudioSource>()?.PlayOneShot(acUnlock);
        string name = ROLL_IMAGE_PREFIX + (targetRolls.IndexOf(roll) + 1);
        yield return Fade(claimRollImages.Where(i => i.Name == name).ToList());
        yield return new WaitForSeconds(AFTER_FADE_WAIT);
        targetRolls = remaining;
        LayOutDice();
    }

    private IEnumerator ClaimedSequence(Teams owner)
    {
        if (!finishClaim)
        {
            GetComponent<AudioSource>()?.PlayOneShot(acUnlock);
            yield return Fade(claimTileImages);
            yield return new WaitForSeconds(AFTER_FADE_WAIT);
        }
        OwnedByPlayer = owner;
        ColourBuilding();
    }

    /// <summary>Steps the images' alpha down by 0.05 every 0.05 s until the first is clear (21 steps from opaque).</summary>
    private static IEnumerator Fade(List<Image> images)
    {
        int step = 0;
        while (images.Count > 0 && images[0].Color.A > 0f)
        {
            // Counting steps keeps the last alpha exactly 0 rather than a float crumb above it.
            float a = 1f - step * FADE_STEP;
            foreach (var image in images) image.Color = Color.White.WithAlpha(a);
            step++;
            yield return new WaitForSeconds(FADE_WAIT);
        }
    }
}
