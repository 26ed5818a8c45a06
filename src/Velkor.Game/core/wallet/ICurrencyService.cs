/// <summary>The credit wallet.</summary>
public interface ICurrencyService
{
    int Balance { get; }

    event Action<int> OnCurrencyBalanceChanged;

    void Add(int amount);

    /// <summary>
    /// CurrencyService stores the new balance before it tells any listener.
    /// </summary>
    bool TrySpend(int amount);

    void Load();

    void Save();
}
