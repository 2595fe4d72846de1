/*
 * Plays the rewarded ad and the first-start consent flow in a real window and judges them by
 * pixels read back while frames are drawn. Each test hooks into the run twice: a BeforeFrame
 * callback drives the game, asking for the ad or pressing controls, and an overlay renderer looks
 * at the result. The two share local variables, which also decide when the run quits; the time
 * limit in the options only ends a run that never gets there. Overlay renderers are static, so
 * each is removed in a finally block.
 */
using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using TessikGames.GDPR;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The ad overlay and the consent screens as the window host draws them, read back pixel by pixel.</summary>
[Collection(HostWindowCollection.Name)]
public class ServicesWindowTests
{
    /// <summary>
    /// The probe points are worked out from this size, so the runs below must open their window
    /// with the same W and H.
    /// </summary>
    private const int W = 540, H = 960;

    /// <summary>Points spread over the window, away from the overlay's banner, icon, countdown and Close.</summary>
    private static readonly Vector2[] Probes =
    [
        new(30f, 30f), new(W - 30f, 30f), new(30f, H / 2f), new(W - 30f, H / 2f), new(30f, H - 30f), new(W - 30f, H - 330f),
        new(W / 2f, 40f),
    ];

    /// <summary>
    /// Marks a frame whose pixels were not read.
    /// </summary>
    private static readonly IReadOnlyList<(byte R, byte G, byte B)> None = Array.Empty<(byte, byte, byte)>();

    /// <summary>The window's pixels at the probe points, read while the frame is drawn.</summary>
    private static List<(byte R, byte G, byte B)> ReadProbes() => Read(Probes);

    private static List<(byte R, byte G, byte B)> Read(IEnumerable<Vector2> points)
    {
        // Raylib queues draw calls in a batch; without this flush the picture would lack whatever
        // is still queued.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return points.Select(p =>
            {
                // Points count y upwards from the bottom and image rows downwards from the top,
                // hence the flip.
                var c = RL.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                return (c.R, c.G, c.B);
            }).ToList();
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>A pixel of the overlay's sky: a light blue between its top and bottom colours.</summary>
    private static bool Sky((byte R, byte G, byte B) c) =>
        c.B > 215 && c.R >= 80 && c.R <= 220 && c.G >= 155 && c.G <= 242 && c.B >= c.G && c.G > c.R;

    /// <summary>
    /// The data folder is put back and deleted as soon as run returns, so run must hand over
    /// finished values and not anything that still reads from the folder.
    /// </summary>
    private static T InDataFolder<T>(string name, Func<T> run)
    {
        using var folder = new GameDataFolder(name);
        return run();
    }

    [WindowFact]
    public void ARewardedAdCoversTheWindowUntilItsCountdownEnds()
    {
        var frames = InDataFolder("ff-ad-window", () =>
        {
            // A load of 0.2 s and a countdown of 1 s let the ad finish well within the 20 s limit
            // of the run.
            TessikNubble.Provider = new LocalAdProvider(new LocalAdSettings { LoadSeconds = 0.2f, RewardedSeconds = 1f });
            var scene = GameEntry.CreateScene(7);
            var seen = new List<(bool Open, bool? Answer, IReadOnlyList<(byte R, byte G, byte B)> Pixels)>();
            bool? answer = null;
            bool asked = false;
            int after = 0;
            void Look(Scene s)
            {
                if (!asked) return;
                seen.Add((AdOverlay.IsOpen, answer, AdOverlay.IsOpen || answer != null ? ReadProbes() : None));
            }
            void Before(Scene s, int frame)
            {
                var ads = AdsManager.Instance;
                // The ad is asked for once only, as soon as the game is initialized and an ad has
                // loaded.
                if (!asked && ads != null && GameManagerBase.IsGameInitialized && ads.IsRewardedAdAvailable)
                {
                    asked = true;
                    ads.ShowRewarded("Window", ok => answer = ok);
                }
                // Five more frames pass after the answer and the sixth call quits, so that the
                // last frames seen show the game without the overlay.
                if (answer != null && ++after > 5) s.RequestQuit();
            }
            WindowHost.OverlayRenderers.Add(Look);
            try
            {
                Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Seconds = 20f, BeforeFrame = Before, Audio = false }));
            }
            finally
            {
                WindowHost.OverlayRenderers.Remove(Look);
                // The provider is static too, so the short-timed one is replaced for the tests
                // that follow.
                TessikNubble.Provider = LocalAdProvider.FromContent();
            }
            return seen;
        });

        var during = frames.Where(f => f.Open).ToList();
        // Guards the check below, which would pass on an empty list.
        Assert.True(during.Count >= 5, $"{during.Count} frames with the ad on screen");
        Assert.All(during, f => Assert.True(f.Pixels.All(Sky), "ad frame pixels " + string.Join(" ", f.Pixels)));
        var last = frames.Last();
        Assert.Equal(true, last.Answer);
        Assert.False(last.Open);
        // The last frame has an answer, so its pixels were read; an empty list would count as all
        // sky and fail here.
        Assert.False(last.Pixels.All(Sky), "after the ad the game shows again: " + string.Join(" ", last.Pixels));
    }

    [WindowFact]
    public void TheFirstWindowedStartShowsTheWelcomeScreenAndItsAnswersPressedByInputOpenTheGame()
    {
        var (welcomePixel, stored, gameStarted) = InDataFolder("ff-consent-window", () =>
        {
            var scene = GameEntry.CreateScene(7, consentFirst: true);
            List<(byte R, byte G, byte B)>? pixel = null;
            // The controls are looked up at the moment of each press, because the view does not
            // exist yet when the queue is filled.
            var presses = new Queue<Func<GDPRWelcomeView, GameObject?>>(new Func<GDPRWelcomeView, GameObject?>[]
            {
                v => v.AgeCheck?.GameObject, v => v.TermsCheck?.GameObject, v => v.ContinueButton?.GameObject,
            });
            int wait = 0, inGame = 0;
            void Look(Scene s)
            {
                if (pixel == null && GDPRWelcomeView.Instance is { IsVisible: true } && wait > 2) pixel = Read([new Vector2(500f, 660f), new Vector2(W / 2f, 40f)]);
            }
            void Before(Scene s, int frame)
            {
                // The scene object stays the same while its name changes, so the name tells when
                // the game has taken over from the consent screen; the run quits on the eleventh
                // such frame.
                if (s.Name == "Game" && GameManagerBase.IsGameInitialized && ++inGame > 10)
                {
                    s.RequestQuit();
                    return;
                }
                if (ViewRoot.Current == null || GDPRWelcomeView.Instance is not { IsVisible: true } view) return;
                // a press every few frames, at the centre of the control, as a player's finger would
                if (++wait % 4 != 0 || presses.Count == 0 || pixel == null) return;
                var target = presses.Dequeue()(view);
                // The tap goes through the input at a screen point, so the control must really be
                // reachable there.
                if (target != null) InputState.For(s).Tap(UiEvents.Current.ScreenPointOf(target));
            }
            WindowHost.OverlayRenderers.Add(Look);
            try
            {
                Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Seconds = 30f, BeforeFrame = Before, Audio = false }));
            }
            finally { WindowHost.OverlayRenderers.Remove(Look); }
            var settings = Application.Settings;
            var answers = (settings.GetInt(Manager.AboveRequiredAgeKey), settings.GetInt(Manager.TermsKey), settings.GetInt(Manager.AnalyticsKey),
                settings.GetInt(Manager.TailoredAdsKey));
            return (pixel, answers, GameController.Instance != null && scene.Name == "Game");
        });

        // the welcome panel's paper in the middle of the window, the dimmed sky of the consent scene above it
        Assert.NotNull(welcomePixel);
        var (paper, dimmed) = (welcomePixel![0], welcomePixel[1]);
        Assert.True(paper.R > 240 && paper.G > 235 && paper.B > 210, $"panel pixel {paper}");
        Assert.True(dimmed.R < 100 && dimmed.B > dimmed.R, $"pixel above the panel {dimmed}");
        // The age and terms boxes were pressed and store 1; analytics and tailored ads were left
        // alone and read 0.
        Assert.Equal((1, 1, 0, 0), stored);
        Assert.True(gameStarted, "the game scene follows the consent scene");
    }
}
