/*
 * Links a trigger volume in the world to one shared panel that offers either travel or an unlock.
 * When a player's car enters, the gate stores it and passes itself to the panel, which keeps that
 * gate as its current one and picks the page from the gate's price and saved unlock. The panel's
 * own load and unlock methods hand the call back to that gate, which spends the coins, records the
 * unlock or starts the level load. Leaving the volume hides the panel.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.City;

/// <summary>
/// A gate to another area: driving the player's car into its volume offers the trip, or first
/// the unlock for its price in coins.
/// </summary>
public sealed class SceneTransition : Behaviour
{
    public string uiName = "";
    public string sceneName = "";
    /// <summary>The price; 0 or less is free.</summary>
    public int costCoins;
    /// <summary>The player's car while it is inside.</summary>
    public SceneObject? car;

    public bool IsUnlocked => Serialization.LevelUnlocked(sceneName);

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        // The collider may belong to a child of the car, so the test is made on the root; anything
        // whose root lacks CarPlayer is ignored.
        if (root.GetComponent<CarPlayer>() == null) return;
        car = root;
        UISceneTransition.I?.EnableUI(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (car == null || other.Transform.Root.SceneObject != car) return;
        car = null;
        UISceneTransition.I?.DisableUI();
    }

    protected override void OnFrame()
    {
        if (car != null) return;
        var panel = UISceneTransition.I;
        // Closes the panel if the car reference went away without an exit event, but only while
        // the panel still shows this gate, so another gate's offer stays up.
        if (panel != null && panel.IsActive && panel.cur == this) panel.DisableUI();
    }

    /// <summary>Pays the price and opens the gate; nothing for an open gate or unless the coins cover the price at this moment.</summary>
    public void UnlockCoins()
    {
        if (IsUnlocked) return;
        if (costCoins > 0 && Serialization.GetCoins() < costCoins)
        {
            Log.Info($"Gate '{uiName}': {Serialization.GetCoins()} coins don't cover {costCoins}.");
            return;
        }
        // The guard matters for a negative price: -50 would otherwise add 50 coins.
        if (costCoins > 0) Serialization.AddCoins(-costCoins);
        Serialization.LevelUnlock(sceneName);
        var panel = UISceneTransition.I;
        if (panel == null) return;
        panel.DisableUI();
        // Showing the gate again re-reads the unlock just saved, which swaps the unlock page for
        // the travel page.
        panel.EnableUI(this);
    }

    public void LoadScene()
    {
        // Both values are set before the load is requested, so code run by the load already sees
        // them.
        UtilityData.sceneMode = SceneMode.FreeDrive;
        UtilityData.freeDriveSceneTransition = true;
        Utility.I?.LoadLevel(sceneName);
    }
}

/// <summary>The gates' panel: "Unlock … ?" with its price, or "Travel to … ?".</summary>
public sealed class UISceneTransition : Behaviour
{
    public SceneObject? pnlUnlock, pnlTransit;
    public UINavigationElement? unlock, transit;
    public Label? txtCostCoins, txtTraveTo, txtUnlock;
    public Button? btnUnlockCoins;
    public SceneTransition? cur;

    [ThreadStatic] static UISceneTransition? instance;

    public static UISceneTransition? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            // The cached panel is looked up again once it is destroyed or belongs to an engine
            // other than the current one; inactive objects count, so a hidden panel is found too.
            if (instance is not { IsDestroyed: false } || instance.SceneObject.Engine != Engine.Current)
                instance = SceneObject.FindFirstOfType<UISceneTransition>(includeInactive: true);
            return instance;
        }
    }

    public bool IsActive => pnlUnlock is { ActiveSelf: true } || pnlTransit is { ActiveSelf: true };

    public void EnableUI(SceneTransition gate)
    {
        cur = gate;
        if (txtCostCoins != null) txtCostCoins.Text = gate.costCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtTraveTo != null) txtTraveTo.Text = "Travel to " + gate.uiName + "?";
        if (txtUnlock != null) txtUnlock.Text = "Unlock " + gate.uiName + "?";
        // A gate priced 0 goes straight to the travel page even with no unlock saved.
        bool open = gate.IsUnlocked || gate.costCoins <= 0;
        pnlTransit?.SetActive(open);
        pnlUnlock?.SetActive(!open);
        if (open) transit?.Select(Direction.None);
        else
        {
            unlock?.Select(Direction.None);
            if (btnUnlockCoins != null) btnUnlockCoins.Interactable = Serialization.GetCoins() >= gate.costCoins;
        }
    }

    public void DisableUI()
    {
        // Only the pages are hidden; cur keeps the last gate, so IsActive tells whether an offer
        // is showing.
        pnlUnlock?.SetActive(false);
        pnlTransit?.SetActive(false);
    }

    public void LoadScene() => cur?.LoadScene();

    public void UnlockCoins() => cur?.UnlockCoins();
}
