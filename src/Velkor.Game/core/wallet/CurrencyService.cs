/// <summary>The process-wide credit wallet (0 to 99999) and, nested, the trophy counter (0 to 99).</summary>
public sealed class CurrencyService : ICurrencyService
{
    public const string SaveKey = "PlayerCurrency";
    public const int MaxCurrencyBalance = 99999;

    private static CurrencyService? _instance;
    private readonly StoredBalance _balance = new(SaveKey, MaxCurrencyBalance);

    private CurrencyService() { }

    public static CurrencyService Instance => _instance ??= new CurrencyService();

    public int Balance => _balance.Value;

    public event Action<int> OnCurrencyBalanceChanged = delegate { };

    public void Add(int amount)
    {
        if (_balance.TryAdd(amount) is not { } balance) return;
        OnCurrencyBalanceChanged(balance);
        Save();
    }

    public bool TrySpend(int amount)
    {
        if (_balance.TrySpend(amount) is not { } balance) return false;
        OnCurrencyBalanceChanged(balance);
        Save();
        return true;
    }

    public void Load()
    {
        _balance.Load();
        OnCurrencyBalanceChanged(_balance.Value);
    }

    public void Save() => _balance.Save();

    /// <summary>Forgets both process-wide services, so a test starts from a fresh store.</summary>
    internal static void ResetForTests()
    {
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
        public const string SaveKey = "PlayerTrophys";
        public const int MaxTrophiesBalance = 99;

        private static TrophyService? _instance;
        private readonly StoredBalance _balance = new(SaveKey, MaxTrophiesBalance);

        private TrophyService() { }

        public static TrophyService Instance => _instance ??= new TrophyService();

        public int Balance => _balance.Value;

        public event Action<int> OnTrophyBalanceChanged = delegate { };

        public void Add(int amount)
        {
            if (_balance.TryAdd(amount) is not { } balance) return;
            OnTrophyBalanceChanged(balance);
            Save();
        }

        public bool TrySpend(int amount)
        {
            if (_balance.TrySpend(amount) is not { } balance) return false;
            OnTrophyBalanceChanged(balance);
            Save();
            return true;
        }

        public void Load()
        {
            _balance.Load();
            OnTrophyBalanceChanged(_balance.Value);
        }

        public void Save() => _balance.Save();

        internal static void ResetForTests() => _instance = null;
    }
}
