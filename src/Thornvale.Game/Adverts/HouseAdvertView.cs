/*
 * Puts one house advert on screen and runs it from opening to closing. Open builds the canvas and
 * draws a first state; after that each Update adds the frame time to shownFor, handles the back
 * key, grants a reward that has come due and lets Refresh derive the visuals from shownFor. The
 * close button, the back key and the destruction of the object all end in Close, which reports to
 * the layer once. The layer then queues the advert's events, so no listener of the advert is
 * called from here.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Models.VM;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Adverts;

/// <summary>A house advert on screen: a full-window canvas over everything, a poster of something in the shop,
/// and a close button. An interstitial offers the close button after <see cref="CLOSE_DELAY"/> seconds; a
/// rewarded video counts down <see cref="VIDEO_SECONDS"/> and grants its reward only when the count reaches
/// zero; closing it earlier forfeits the reward.</summary>
public sealed class HouseAdvertView : Component
{
    public const int SORT_ORDER = 1000;
    public const float CLOSE_DELAY = 3f;
    public const float VIDEO_SECONDS = 8f;
    /// <summary>
    /// Shorter than VIDEO_SECONDS, so from 1.5 to 8 seconds a video can be closed without its
    /// reward.
    /// </summary>
    public const float VIDEO_CLOSE_DELAY = 1.5f;
    public const float POP_TIME = 0.2f;

    public HouseAdvert? advert;
    public RegularIcon? btnAdClose;
    public Text? txtAdCloseIn;
    public Image? imgAdCloseIn;
    public Text? txtAdCountdown;
    public Image? imgAdProgress;
    public Image? imgAdPicture;
    public GameObject? boxAdCard;

    /// <summary>
    /// Seconds on screen, the one clock behind the pop, the close delay, the reward and the
    /// progress bar.
    /// </summary>
    public float shownFor;
    /// <summary>
    /// Set once, when the count runs out; it keeps later frames from reporting the reward again.
    /// </summary>
    public bool rewardGranted;
    public bool closed;
    private HouseAdverts? layer;

    public bool Rewarded => advert?.Rewarded ?? false;

    /// <summary>Seconds until the close button shows.</summary>
    public float CloseDelay => Rewarded ? VIDEO_CLOSE_DELAY : CLOSE_DELAY;

    /// <summary>
    /// Reads the button's own active state, which Refresh sets, so the back key works only when the
    /// button is there to be clicked.
    /// </summary>
    public bool CanClose => btnAdClose is { } b && b.GameObject.ActiveSelf;

    internal static HouseAdvertView Open(HouseAdverts layer, HouseAdvert ad, int showing, PlayerInfoVM? player = null)
    {
        // Assigned inside the Build callback, which must therefore have run by the time Refresh is
        // called below.
        HouseAdvertView view = null!;
        layer.World.Build(() =>
        {
            var canvas = Canvas.CreateScreen("advertView", SORT_ORDER, layer.GameObject);
            view = canvas.GameObject.AddComponent<HouseAdvertView>();
            // The layer and the advert go in before BuildLayout, because Rewarded reads the advert
            // and decides the tag text and whether a countdown is built.
            view.layer = layer;
            view.advert = ad;
            view.BuildLayout(HouseAdvertPosters.For(showing, player));
        });
        // Sets the state for zero seconds at once: the card at 0.92 of its size, the close button
        // hidden and the count in its place. CanClose would otherwise see the button as it was
        // built.
        view.Refresh();
        return view;
    }

    public override void Update()
    {
        if (closed) return;
        shownFor += Time.DeltaTime;
        // The back key closes an advert once its close button shows, as a platform's advert does.
        if (CanClose && Input.GetKeyDown(Key.Back))
        {
            Close();
            return;
        }
        // The reward is queued while the advert is still open, so it goes out ahead of the closed
        // event. An advert closed at 5 seconds never gets here, and Close reports no reward
        // itself.
        if (Rewarded && !rewardGranted && shownFor >= VIDEO_SECONDS)
        {
            rewardGranted = true;
            layer?.OnRewardEarned(advert!);
        }
        // Runs after the reward check, so the text changes to the earned message in the same
        // frame.
        Refresh();
    }

    /// <summary>Takes the advert off the screen and reports it closed (once).</summary>
    public void Close()
    {
        if (closed) return;
        // Set before anything else, since destroying the object leads back here through OnDestroy,
        // and that second call must do nothing.
        closed = true;
        if (advert is not null) layer?.OnClosed(advert);
        if (!GameObject.IsDestroyed) GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// An advert destroyed from elsewhere still reports its closing; otherwise the layer would keep
    /// it in the Showing state and ignore its next load request.
    /// </summary>
    public override void OnDestroy() => Close();

    private void Refresh()
    {
        // The card grows from 0.92 to full size over POP_TIME: at 0.1 s pop is 0.5, EaseOut gives
        // 0.75 and the scale is 0.98. The clamp holds it at 1 from then on.
        float pop = Math.Clamp(shownFor / POP_TIME, 0f, 1f);
        if (boxAdCard is not null) boxAdCard.Transform.LocalScale = new Vector3(0.92f + 0.08f * EaseOut(pop));
        bool canClose = shownFor >= CloseDelay;
        btnAdClose?.GameObject.SetActive(canClose);
        imgAdCloseIn?.GameObject.SetActive(!canClose);
        // The count shows only until the close button does (past it, a negative number would be a new string each frame).
        if (txtAdCloseIn is not null && !canClose)
        {
            // Rounded up, so the count never reads 0: with a delay of 3 s, 0.4 s in leaves 2.6 and
            // shows 3.
            txtAdCloseIn.Content = ((int)MathF.Ceiling(CloseDelay - shownFor)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!Rewarded) return;
        // The video's picture breathes a little, so it reads as playing.
        if (imgAdPicture is not null) imgAdPicture.Transform.LocalScale = new Vector3(0.97f + 0.03f * MathF.Sin(shownFor * 1.7f));
        // Stops at zero, because a video may stay open past its end. At 2 s, 6 are left: the bar
        // is a quarter full and the text says 6 s.
        float left = MathF.Max(0f, VIDEO_SECONDS - shownFor);
        if (imgAdProgress is not null) imgAdProgress.FillAmount = 1f - left / VIDEO_SECONDS;
        if (txtAdCountdown is not null)
            txtAdCountdown.Content = rewardGranted
                ? "<color=#FFC83C>Reward earned!</color> Close the video to collect it."
                : "Reward in " + (int)MathF.Ceiling(left) + " s. Watch to the end to earn it.";
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    private void BuildLayout(HouseAdvertPoster poster)
    {
        var root = GameObject;
        var backdrop = Stretch("imgAdBackdrop", root).AddComponent<Image>();
        backdrop.Color = new Color(0.02f, 0.02f, 0.05f, 0.9f);
        backdrop.Backdrop = true;

        var card = Element("boxAdCard", root, CENTER, Vector2.Zero, Vector2.Zero);
        card.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, CENTER, Vector2.Zero, new Vector2(-360, -300));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = poster.Backdrop;
        cardImage.CornerRadius = 60;
        cardImage.BorderColor = new Color(1, 1, 1, 0.6f);
        cardImage.BorderWidth = 6;
        cardImage.RaycastTarget = false;
        boxAdCard = card;

        var frame = Element("imgAdFrame", card, LEFT, new Vector2(90, 0), new Vector2(1360), new Vector2(0, 0.5f)).AddComponent<Image>();
        frame.Color = new Color(1, 1, 1, 0.9f);
        frame.CornerRadius = 48;
        frame.RaycastTarget = false;
        // The 1320 picture leaves a rim of 20 inside the 1360 frame; the breathing scale peaks at
        // 1, so the picture never covers it.
        imgAdPicture = Picture("imgAdPicture", frame.GameObject, CENTER, Vector2.Zero, new Vector2(1320), poster.Picture());

        // The text column takes what the picture leaves, whatever the window's shape.
        var column = Element("boxAdText", card, CENTER, Vector2.Zero, Vector2.Zero);
        // The column starts at 1540, which is the frame's 90 offset, its 1360 width and another 90
        // of gap, and it ends 100 short of the card's right edge. Change these numbers together
        // with the frame's.
        column.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, CENTER, new Vector2(1540 / 2f - 50, 0), new Vector2(-1540 - 100, -160));
        var tag = Label("txtAdTag", column, TOP, new Vector2(0, 0), new Vector2(900, 70), Rewarded ? "REWARDED VIDEO · THORNVALE" : "ADVERT · THORNVALE SHOP", 38, bold: true, color: GOLD);
        tag.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 70));
        tag.Alignment = TextAnchor.MiddleLeft;
        var title = Label("txtAdTitle", column, TOP, Vector2.Zero, Vector2.Zero, poster.Title, 96, TextAnchor.MiddleLeft, true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(0, 260));
        title.ShrinkToFit = true;
        var body = Label("txtAdBody", column, TOP, Vector2.Zero, Vector2.Zero, poster.Body, 52, TextAnchor.UpperLeft);
        body.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(0, 420));
        body.ShrinkToFit = true;
        var offer = Label("txtAdOffer", column, TOP, Vector2.Zero, Vector2.Zero, poster.Offer, 64, TextAnchor.MiddleLeft, true, GOLD);
        offer.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -860), new Vector2(0, 110));
        offer.ShrinkToFit = true;

        // For an interstitial the bar and countdown fields stay null, and Refresh returns before
        // it reaches them.
        if (Rewarded) BuildCountdown(column);

        const float closeSize = 130;
        var closeAt = new Vector2(-30, -24);
        btnAdClose = IconButton("btnAdClose", root, TOP_RIGHT, closeAt, closeSize, HouseAdvertPosters.CloseIcon);
        btnAdClose.clicked += Close;
        // Same corner, offset and size as the close button, so the count and the button swap in
        // place.
        var closeIn = Element("txtAdCloseIn", root, TOP_RIGHT, closeAt, new Vector2(closeSize), TOP_RIGHT);
        var ring = closeIn.AddComponent<Image>();
        ring.Color = new Color(0, 0, 0, 0.45f);
        ring.CornerRadius = closeSize / 2;
        ring.BorderColor = new Color(1, 1, 1, 0.6f);
        ring.BorderWidth = 5;
        ring.RaycastTarget = false;
        var count = Stretch("txtAdCloseCount", closeIn).AddComponent<Text>();
        count.FontSize = 64;
        count.Bold = true;
        count.OutlineColor = TEXT_OUTLINE;
        txtAdCloseIn = count;
        // Refresh hides this image's object, and the number goes with it as its child.
        imgAdCloseIn = ring;
    }

    private void BuildCountdown(GameObject column)
    {
        // Measured up from the column's bottom: the label takes 40 to 150 and the bar 170 to 214,
        // which leaves 20 between them.
        var track = Element("imgAdTrack", column, BOTTOM, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        track.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(0, 44));
        track.Color = new Color(0, 0, 0, 0.45f);
        track.CornerRadius = 22;
        track.RaycastTarget = false;
        imgAdProgress = Stretch("imgAdProgress", track.GameObject).AddComponent<Image>();
        imgAdProgress.Color = GOLD;
        imgAdProgress.CornerRadius = 22;
        imgAdProgress.RaycastTarget = false;
        imgAdProgress.FillAmount = 0;
        txtAdCountdown = Label("txtAdCountdown", column, BOTTOM, Vector2.Zero, Vector2.Zero, "", 46, TextAnchor.MiddleLeft);
        txtAdCountdown.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(0, 110));
        txtAdCountdown.ShrinkToFit = true;
    }
}
