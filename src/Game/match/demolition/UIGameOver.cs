/*
 * Shows the results of a finished match on a panel that Build creates hidden. Fill opens it,
 * writes the texts and the ranking rows and sets the start and end of the coin counter, which
 * OnFrame then moves on frame by frame. Replay may go through a rewarded ad before StartReplay
 * swaps this panel for the replay screen, which gets a reference back to it. MainMenu and Restart
 * both end in Leave, which loads a scene. Build does not set match, so its caller must do so
 * before a replay can start.
 */
using System.Globalization;
using System.Numerics;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The end of a demolition match: the arena, the place, the time, the rewards, the coins counting
/// up, the ranking with the player's row marked, and replay (after the rewarded break), main menu
/// and restart.
/// </summary>
public sealed class UIGameOver : Behaviour
{
    /// <summary>Coins a second the counter moves by.</summary>
    public const float CoinSpeed = 250f;

    public GameManager? match;
    public Label? txtGameModeTrack, txtPlace, txtTime, txtRank, tP, txtRewardRank, txtRewardDmg, txtMoney;
    public UINavigationElement? firstSelected;
    public Transform? rowsParent;
    /// <summary>
    /// Grows on demand in SetRow and keeps its rows between fills; index i is place i + 1.
    /// </summary>
    public readonly List<Row> rows = new();
    /// <summary>Builds the replay screen next to this one on first use.</summary>
    public Func<UIReplay?>? replayPrefab;
    /// <summary>
    /// Kept once built, so later replays reuse the same screen.
    /// </summary>
    public UIReplay? replayScreen;

    /// <summary>
    /// Held as fractions because one frame adds only a few coins: at 60 frames a second, 250 / 60
    /// is about 4.2. The label shows the whole part.
    /// </summary>
    public float moneyShown, moneyTarget;

    /// <summary>
    /// A part may be null; SetRow then skips it.
    /// </summary>
    public sealed class Row
    {
        public Label? number, name, car, status;
        public SceneObject? highlight;
    }

    /// <summary>Fills the screen for the player's rank.</summary>
    public void Fill(GameManager m, int rank)
    {
        SceneObject.SetActive(true);
        Set(txtGameModeTrack, "Demolition\n" + UtilityData.demoTrackName);
        Set(txtPlace, rank.ToString(CultureInfo.InvariantCulture));
        Set(txtTime, m.FormatTime(m.time));
        Set(txtRank, DemolitionRules.RankText(rank));
        Set(tP, DemolitionRules.Suffix(rank));
        Set(txtRewardRank, m.placeReward.ToString(CultureInfo.InvariantCulture));
        Set(txtRewardDmg, m.damageReward.ToString(CultureInfo.InvariantCulture));
        // The coins already include both rewards, so these are taken off again to find where the
        // count starts. With 1500 coins after rewards of 300 and 200 it starts at 1000 and reaches
        // 1500 in two seconds.
        moneyShown = m.coinsAfter - m.placeReward - m.damageReward;
        moneyTarget = m.coinsAfter;
        Set(txtMoney, ((int)moneyShown).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < m.places.Length; i++)
        {
            // places and taken are read side by side, so taken needs an entry for each place.
            var p = m.places[i];
            // rank counts from 1 and rows from 0: rank 3 highlights row 2.
            SetRow(i, p, DemolitionRules.Status(i, m.taken[i]), i == rank - 1);
        }
        firstSelected?.Select(Direction.None);
    }

    /// <summary>One row of the ranking: name ("-" when empty), car, status and the player's highlight.</summary>
    public void SetRow(int i, Rank place, string status, bool isPlayer)
    {
        while (rows.Count <= i) rows.Add(MakeRow(rows.Count));
        // The loop has added the missing rows up to i in order, so this index exists whichever row
        // is asked for first.
        var r = rows[i];
        Set(r.name, GameManager.ShownName(place));
        Set(r.car, place.car);
        Set(r.status, status);
        r.highlight?.SetActive(isPlayer);
    }

    static void Set(Label? l, string text) { if (l != null) l.Text = text; }

    /// <summary>
    /// Uses unscaled time, so the coins count up even with the time scale at 0. Min ends the count
    /// exactly on the target, after which the early return leaves the label alone.
    /// </summary>
    protected override void OnFrame()
    {
        if (moneyShown >= moneyTarget) return;
        moneyShown = MathF.Min(moneyTarget, moneyShown + CoinSpeed * Time.UnscaledDeltaTime);
        Set(txtMoney, ((int)moneyShown).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// ShowRewarded gets StartReplay as its callback; with no ad service, or when it returns false,
    /// the replay starts at once instead.
    /// </summary>
    public void Replay()
    {
        var ads = Advertising.I;
        if (ads == null || !ads.ShowRewarded("replay", StartReplay)) StartReplay();
    }

    void StartReplay()
    {
        // Returns before anything is hidden, so the results stay up when there is no match to
        // replay.
        if (match == null) return;
        replayScreen ??= replayPrefab?.Invoke();
        SceneObject.SetActive(false);
        if (replayScreen != null)
        {
            replayScreen.prevPanel = SceneObject;
            // Activated before playback begins, since PlaybackRestart asks the replay screen to
            // fade in.
            replayScreen.SceneObject.SetActive(true);
        }
        // Once startedReplay is set, the recording is only rewound to sample 0 and played again.
        if (!match.startedReplay) match.ReplayPlaybackStart();
        else ReplayBase.I?.PlaybackRestart();
    }

    public void MainMenu() => Leave(SceneNames.Menu);

    public void Restart() => Leave(SceneObject.Engine.Scenes.ActiveScene.Name);

    /// <summary>
    /// The time scale goes back to 1 before the load, so the next scene does not begin slowed or
    /// stopped.
    /// </summary>
    void Leave(string scene)
    {
        Advertising.I?.ShowInterstitial("match end");
        SceneObject.SetActive(false);
        Time.TimeScale = 1f;
        SceneObject.Engine.Scenes.LoadAsync(scene);
    }

    /// <summary>
    /// Places row i 30 below the one before it: row 0 at -14, row 2 at -74. The place number is
    /// written only here, so a row must keep its index; SetRow fills in the rest.
    /// </summary>
    Row MakeRow(int i)
    {
        var parent = rowsParent ?? Transform;
        var y = -i * 30f;
        var r = new Row();
        var hl = Widgets.Panel(parent, "Highlight" + i, new Color(1f, 0.64f, 0.16f, 0.35f));
        hl.Layout.At(new Vector2(0.5f, 1f), new Vector2(0f, y - 14f), new Vector2(600f, 28f), new Vector2(0.5f, 1f));
        hl.SceneObject.SetActive(false);
        r.highlight = hl.SceneObject;
        r.number = MenuStyle.Text(parent, "Number" + i, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", new Vector2(0.5f, 1f), new Vector2(-270f, y - 14f), new Vector2(50f, 28f), MenuStyle.SmallSize);
        r.name = MenuStyle.Text(parent, "Name" + i, "-", new Vector2(0.5f, 1f), new Vector2(-110f, y - 14f), new Vector2(250f, 28f), MenuStyle.SmallSize, bold: true);
        r.car = MenuStyle.Text(parent, "Car" + i, "", new Vector2(0.5f, 1f), new Vector2(100f, y - 14f), new Vector2(170f, 28f), MenuStyle.SmallSize, color: MenuStyle.Muted);
        r.status = MenuStyle.Text(parent, "Status" + i, "-", new Vector2(0.5f, 1f), new Vector2(240f, y - 14f), new Vector2(110f, 28f), MenuStyle.SmallSize);
        return r;
    }

    public static UIGameOver Build(Transform parent)
    {
        // nearly opaque: the wrecks keep burning behind the results and must not muddle the rows
        var panel = MenuStyle.Panel(parent, "GameOver", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 660f), MenuStyle.Glass.WithAlpha(0.93f));
        // Added before the buttons are made, because they bind to its methods.
        var s = panel.SceneObject.AddComponent<UIGameOver>();
        var t = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        s.txtGameModeTrack = MenuStyle.Text(t, "ModeTrack", "", top, new Vector2(-150f, -50f), new Vector2(320f, 70f), MenuStyle.BodySize, bold: true);
        s.txtRank = MenuStyle.Text(t, "Rank", "", top, new Vector2(170f, -40f), new Vector2(300f, 50f), MenuStyle.TitleSize, TextAlign.Right, MenuStyle.Accent, bold: true);
        s.txtPlace = MenuStyle.Text(t, "Place", "", top, new Vector2(120f, -80f), new Vector2(60f, 30f), MenuStyle.SmallSize, TextAlign.Right, MenuStyle.Muted);
        s.tP = MenuStyle.Text(t, "PlaceSuffix", "", top, new Vector2(170f, -80f), new Vector2(40f, 30f), MenuStyle.SmallSize, TextAlign.Left, MenuStyle.Muted);
        s.txtTime = MenuStyle.Text(t, "Time", "", top, new Vector2(270f, -80f), new Vector2(140f, 30f), MenuStyle.SmallSize, TextAlign.Right);
        MenuStyle.Text(t, "RewardRankLabel", "Place reward", top, new Vector2(-170f, -120f), new Vector2(260f, 30f));
        s.txtRewardRank = MenuStyle.Text(t, "RewardRank", "0", top, new Vector2(-20f, -120f), new Vector2(100f, 30f), align: TextAlign.Right, color: MenuStyle.Coin);
        MenuStyle.Text(t, "RewardDmgLabel", "Damage reward", top, new Vector2(-170f, -152f), new Vector2(260f, 30f));
        s.txtRewardDmg = MenuStyle.Text(t, "RewardDmg", "0", top, new Vector2(-20f, -152f), new Vector2(100f, 30f), align: TextAlign.Right, color: MenuStyle.Coin);
        MenuStyle.Text(t, "MoneyLabel", "Coins", top, new Vector2(150f, -136f), new Vector2(100f, 30f), align: TextAlign.Right);
        s.txtMoney = MenuStyle.Text(t, "Money", "0", top, new Vector2(260f, -136f), new Vector2(120f, 36f), MenuStyle.TitleSize * 0.8f, TextAlign.Right, MenuStyle.Coin, bold: true);
        var rows = new SceneObject("Ranking", t);
        // At 30 a row, a height of 380 has room for twelve rows.
        Widgets.Layout(rows).At(top, new Vector2(0f, -190f), new Vector2(640f, 380f), top);
        s.rowsParent = rows.Transform;
        var size = new Vector2(200f, MenuStyle.ButtonHeight);
        var bottom = new Vector2(0.5f, 0f);
        var replay = MenuStyle.Button(t, "Replay", "Replay", bottom, new Vector2(-215f, 50f), size, s.Replay);
        var menu = MenuStyle.Button(t, "MainMenu", "Main Menu", bottom, new Vector2(0f, 50f), size, s.MainMenu);
        var restart = MenuStyle.Button(t, "Restart", "Restart", bottom, new Vector2(215f, 50f), size, s.Restart);
        MenuStyle.Row(replay, menu, restart);
        s.firstSelected = menu;
        // Runs when the first replay starts, so a match nobody replays builds no replay canvas.
        s.replayPrefab = () =>
        {
            var canvas = Widgets.Canvas("ReplayUI", 40);
            var screen = UIReplay.Setup(UIReplay.BuildTemplate, canvas);
            return screen;
        };
        panel.SceneObject.SetActive(false);
        return s;
    }
}
