using Corvane;
using Corvane.UI;

/// <summary>Buys extra rowers with coins: each costs 200 and shows the next hidden rower; the label shows the balance or the refusal.</summary>
public sealed class PembelianOrang : Component
{
    /// <summary>Price of one rower in coins.</summary>
    public const int Harga = 200;
    /// <summary>Label shown when the balance cannot pay for a rower.</summary>
    public const string NotEnoughCoins = "koin kurang";
    /// <summary>Label shown when every extra rower is already on board.</summary>
    public const string NoRowersLeft = "orang habis";

    /// <summary>The rower template (a scene reference; no operation uses it).</summary>
    public SceneObject? orangPrefab;
    /// <summary>Where rowers would be placed (a scene reference; no operation uses it).</summary>
    public Transform? spawnPoint;
    /// <summary>Shows the coin balance.</summary>
    public Label? koinText;
    /// <summary>The coin balance; nothing in the game adds coins.</summary>
    public int koin = 0;
    /// <summary>The extra rowers, hidden until bought; entry 1 is the first one bought.</summary>
    public SceneObject?[] Orangs = [];
    /// <summary>Number of rowers bought so far.</summary>
    public int berapa = 0;
    /// <summary>Crew size label value (no operation uses it).</summary>
    public int jumlahorang = 47;

    /// <summary>
    /// Buys a rower when the balance allows: 200 coins off, the next rower shown. With no rower left
    /// to show, the coins are kept and the label says so. A balance below 200 afterwards shows "koin kurang".
    /// </summary>
    public void BeliOrang()
    {
        if (koin >= Harga)
        {
            if (berapa + 1 >= Orangs.Length)
            {
                SetLabel(NoRowersLeft);
                return;
            }
            koin -= Harga;
            berapa++;
            UpdateKoinText();
            Orangs[berapa]?.SetActive(true);
        }
        if (koin < Harga) SetLabel(NotEnoughCoins);
    }

    /// <summary>Shows "Koin: " and the balance.</summary>
    public void UpdateKoinText() => SetLabel("Koin: " + koin.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void SetLabel(string text)
    {
        if (koinText != null) koinText.Text = text;
    }
}
