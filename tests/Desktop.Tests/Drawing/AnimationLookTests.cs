/*
 * Plays the menu gem's and the high score label's animations in a real window and judges them by
 * what the renderer recorded as drawn, not by the animators' own values. Each test loads the
 * playing scene, waits for a known state, then steps frame by frame and collects positions, sizes
 * and tints. The two helpers at the end read the last frame alone, so they have to be asked again
 * after each step.
 */
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Screens;
using Platform.Animation;
using Platform.Objects;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>The looks that the gems' and labels' animations give what the window draws.</summary>
public sealed class AnimationLookTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void The_menu_gem_grows_in_and_then_shrinks_and_fades_out()
    {
        RequireWindow();
        LoadPlayingScene();
        GameObject menuGem = GameObject.Find("MenuGem")!;
        Animator look = menuGem.GetComponent<Animator>()!;
        FramesUntil(() => look.currentState?.name == "Creating", 5f, "the menu gem starts to appear");

        var appearing = new List<DrawnSprite>();
        while (look.currentState?.name == "Creating")
        {
            Frames(1);
            appearing.AddRange(DrawnOf(menuGem));
        }
        // The full size is taken as soon as the growing ends, before the gem starts to shrink; it
        // is the measure for the first frame's width below.
        float full = Assert.Single(DrawnOf(menuGem)).rect.Width;
        FramesUntil(() => look.currentState?.name == "Matched", 5f, "the menu gem starts to disappear");
        var vanishing = new List<DrawnSprite>();
        // The count ends the loop after 60 drawn sprites should the state last longer.
        while (look.currentState?.name == "Matched" && vanishing.Count < 60)
        {
            Frames(1);
            vanishing.AddRange(DrawnOf(menuGem));
        }

        // Checked before the first and last entries are used, so that an empty list fails with
        // this message and not with an index error.
        Assert.True(appearing.Count >= 3, "The gem's appearance was not drawn.");
        Assert.True(appearing[0].rect.Width < full * 0.5f, $"The gem starts at {appearing[0].rect.Width} of {full} pixels: it does not grow in.");
        Assert.True(appearing[0].tint.A < 255, "The gem does not fade in.");
        Assert.True(vanishing.Count >= 3, "The gem's disappearance was not drawn.");
        Assert.True(vanishing[^1].rect.Width < vanishing[0].rect.Width * 0.5f, "The gem does not shrink as it disappears.");
        Assert.True(vanishing[^1].tint.A < vanishing[0].tint.A, "The gem does not fade as it disappears.");
        // It shrinks about its own centre.
        float Centre(DrawnSprite s) => s.rect.X + s.rect.Width / 2;
        Assert.InRange(Centre(vanishing[^1]) - Centre(vanishing[0]), -1.5f, 1.5f);
    }

    [SkippableFact]
    public void A_label_swells_when_it_pulses_and_comes_back_to_its_size()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        // Lets the label settle, so that the size measured next is its size at rest.
        Frames(30);
        Platform.UI.Text highScore = ui.highscoreText!;
        float rest = LabelSize(highScore);

        highScore.GetComponent<Animator>()!.SetTrigger(UIController.PulseTrigger);
        // Keeps the peak over 30 frames. The pulse has to be over within them too, as the last
        // assertion expects the resting size again.
        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            largest = MathF.Max(largest, LabelSize(highScore));
        }

        Assert.True(largest > rest * 1.1f, $"The label drew at most {largest} against {rest} at rest: it did not swell.");
        Assert.Equal(rest, LabelSize(highScore), 2);
    }

    private IEnumerable<DrawnSprite> DrawnOf(GameObject target) =>
        backend.renderer.lastFrame.sprites.Where(s => s.renderer.gameObject == target);

    /// <summary>
    /// Fails unless the label was drawn exactly once in the last frame.
    /// </summary>
    private float LabelSize(Platform.UI.Text label) =>
        Assert.Single(backend.renderer.lastFrame.labels, l => l.label == label).fontSize;
}
