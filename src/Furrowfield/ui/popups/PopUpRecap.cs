/*
 * Shows three fill ratios counting up from zero and turns watched videos into collections that
 * wait for the summary to close. Init must run for each showing: it empties the queue in
 * _onCloseAction, starts the tweens and picks the offers from the parcels' locks. A video button
 * reports to its handler, which goes through Earned to append one collection to the queue, and
 * Close hides the visuals and runs that queue.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The welcome-back summary: how full the barns, trees and animals are, with a rewarded offer for each whose
/// special character stands on an unlocked parcel. The collections earned run once, when the summary closes,
/// in the order their videos were watched.
/// </summary>
public class PopUpRecap : Popup
{
    public GameObject? VisualRoot;
    public Text? BarnsPercentageText;
    public Text? TreesPercentageText;
    public Text? AnimalsPercentageText;
    public Image? BarnsFillImage;
    public Image? TreesFillImage;
    public Image? AnimalsFillImage;
    public RVLoadingButton? BarnButton;
    public RVLoadingButton? TreeButton;
    public RVLoadingButton? AnimalButton;
    public GameObject? BarnFAKEButton;
    public GameObject? TreeFAKEButton;
    public GameObject? AnimalFAKEButton;
    public float _tweenDuration = 0.5f;
    /// <summary>
    /// Null while nothing is earned; each success appends a delegate, and delegates run in the
    /// order they were added.
    /// </summary>
    [NotCopied] private Action? _onCloseAction;

    protected override void Awake()
    {
        if (BarnButton != null) BarnButton.OnButtonClicked += OnBarnCollectButtonClicked;
        if (AnimalButton != null) AnimalButton.OnButtonClicked += OnAnimalCollectButtonClicked;
        if (TreeButton != null) TreeButton.OnButtonClicked += OnTreeCollectButtonClicked;
    }

    public void Init(float barnsRatio, float treesRatio, float animalsRatio, HugeNumber gain)
    {
        _onCloseAction = null;
        VisualRoot?.SetActive(true);
        _isOpened = true;
        Count(BarnsPercentageText, BarnsFillImage, barnsRatio);
        Count(TreesPercentageText, TreesFillImage, treesRatio);
        Count(AnimalsPercentageText, AnimalsFillImage, animalsRatio);
        ChooseOffers();
    }

    private void Count(Text? text, Image? bar, float ratio)
    {
        text?.TweenPercentageText(0f, ratio, _tweenDuration);
        if (bar == null) return;
        // Empties the bar first, so a second showing fills from zero and not from the ratio left
        // by the last one.
        bar.FillAmount = 0f;
        bar.TweenFill(ratio, _tweenDuration).SetLink(bar);
    }

    /// <summary>
    /// Each kind is offered when the last parcel scanned holding its character is unlocked; the scan stops once all
    /// three kinds were seen.
    /// </summary>
    private void ChooseOffers()
    {
        // Null means the character was not met, false met on a locked parcel, true met on an
        // unlocked one. With barn characters on parcels 1 (locked) and 4 (unlocked), barn ends
        // true if a kind is still missing after parcel 3, but stays false if all three were met by
        // then.
        bool? barn = null, tree = null, animal = null;
        var parcels = WorldController.Instance?.Parcels ?? Array.Empty<Parcel>();
        foreach (var parcel in parcels)
        {
            if (parcel == null) continue;
            switch (parcel.SpecialPNJ)
            {
                case BarnPNJ: barn = !parcel.IsLocked; break;
                case TreePNJ: tree = !parcel.IsLocked; break;
                case CowboyPNJ: animal = !parcel.IsLocked; break;
            }
            if (barn.HasValue && tree.HasValue && animal.HasValue) break;
        }
        // Comparing with true turns null into false, so a kind whose character was not found shows
        // its FAKE button.
        Offer(BarnButton, BarnFAKEButton, barn == true);
        Offer(TreeButton, TreeFAKEButton, tree == true);
        Offer(AnimalButton, AnimalFAKEButton, animal == true);
    }

    private static void Offer(RVLoadingButton? button, GameObject? fake, bool available)
    {
        button?.GameObject.SetActive(available);
        fake?.SetActive(!available);
    }

    public void OnBarnCollectButtonClicked(bool success) =>
        Earned(success, BarnButton, "barns", game => game.CollectAllBarns(PlayerTransform));

    public void OnTreeCollectButtonClicked(bool success) =>
        Earned(success, TreeButton, "trees", game => game.CollectAllTrees(PlayerTransform));

    public void OnAnimalCollectButtonClicked(bool success) =>
        Earned(success, AnimalButton, "animals", game => game.CollectAllAnimals(PlayerTransform));

    /// <summary>
    /// Read inside the collect lambdas, so it gives the player present when the summary closes, not
    /// when the video ended.
    /// </summary>
    private static Transform? PlayerTransform => GameController.Instance?.Player?.Transform;

    private void Earned(bool success, RVLoadingButton? button, string what, Action<GameController> collect)
    {
        // A failed video queues nothing and leaves the button in place for another try.
        if (!success) return;
        _onCloseAction += () =>
        {
            if (GameController.Instance is not { } game) return;
            Log.Info("Welcome-back summary: collecting all " + what);
            collect(game);
        };
        // Hiding the button keeps the same kind from being queued twice in one showing; the FAKE
        // button is not put in its place.
        button?.GameObject.SetActive(false);
    }

    public void OnCloseButtonClicked() => Close();

    /// <summary>Hides the summary and runs the collections earned, once.</summary>
    public override void Close()
    {
        VisualRoot?.SetActive(false);
        _isOpened = false;
        // The queue is taken and cleared before it runs, so a second Close, even one called from
        // within a collection, finds nothing to repeat.
        var earned = _onCloseAction;
        _onCloseAction = null;
        earned?.Invoke();
    }
}
