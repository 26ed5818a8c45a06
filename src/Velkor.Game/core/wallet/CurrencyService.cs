/// <summary>The process-wide credit wallet (0 to 99999) and, nested, the trophy counter (0 to 99).</summary>
public sealed class CurrencyService : ICurrencyService
{
    public const string SaveKey = "PlayerCurrency";
    public const int MaxCurrencyBalance = 99999;

    private static CurrencyService? _instance;
    /// <summary>
    /// StoredBalance reads the store in its constructor, so the first access to Instance already
    /// yields the saved balance, cut to the cap. The event name passed here only labels the handler
    /// calls.
    /// </summary>
    private readonly StoredBalance _balance = new(SaveKey, MaxCurrencyBalance, nameof(OnCurrencyBalanceChanged));

    private CurrencyService() { }

    public static CurrencyService Instance => _instance ??= new CurrencyService();

    public int Balance => _balance.Value;

    /// <summary>
    /// Subscribers go straight to the StoredBalance. Subscribing raises nothing, so a new listener
    /// must read Balance for its starting value.
    /// </summary>
    public event Action<int> OnCurrencyBalanceChanged
    {
        add => _balance.Changed += value;
        remove => _balance.Changed -= value;
    }

    /// <summary>
    /// Zero and negative amounts are ignored. The sum is cut to the cap: 99990 plus 50 gives 99999,
    /// and a further Add then neither saves nor notifies.
    /// </summary>
    public void Add(int amount) => _balance.Add(amount);

    /// <summary>
    /// Refuses zero and negative amounts too, so false does not always mean too few credits.
    /// </summary>
    public bool TrySpend(int amount) => _balance.TrySpend(amount);

    public void Load() => _balance.Load();

    public void Save() => _balance.Save();

    /// <summary>Forgets both process-wide services, so a test starts from a fresh store.</summary>
    internal static void ResetForTests()
    {
        // Stored values stay; the next Instance access builds a new service that reads them again,
        // without the old listeners.
        _instance = null;
        TrophyService.ResetForTests();
    }

    public interface ITrophyService
    {
        int Balance { get; }

        event Action<int> OnTrophyBalanceChanged;

        void Add(int amount);

        bool TrySpend(int amount);

        void Load();

        void Save();
    }

    public sealed class TrophyService : ITrophyService
    {
        /// <summary>
        /// Hides the outer SaveKey inside this class, keeping trophies and credits under separate
        /// keys.
        /// </summary>
        public const string SaveKey = "PlayerTrophys";
        public const int MaxTrophiesBalance = 99;

        private static TrophyService? _instance;
        private readonly StoredBalance _balance = new(SaveKey, MaxTrophiesBalance, nameof(OnTrophyBalanceChanged));

        private TrophyService() { }

        public static TrophyService Instance => _instance ??= new TrophyService();

        public int Balance => _balance.Value;

        public event Action<int> OnTrophyBalanceChanged
        {
            add => _balance.Changed += value;
            remove => _balance.Changed -= value;
        }

        public void Add(int amount) => _balance.Add(amount);

        public bool TrySpend(int amount) => _balance.TrySpend(amount);

        public void Load() => _balance.Load();

        public void Save() => _balance.Save();

        internal static void ResetForTests() => _instance = null;
    }
}
