namespace QuarnBenchmarks;

/// <summary>
/// A record of the player-record kind for <see cref="RecordJsonBenchmarks"/>: 20 fields of every supported kind,
/// two levels of nested records, an array of numbers, an array of records and a list of texts.
/// </summary>
public class RecordJsonBenchmarkRecord
{
    public bool updateUser = true;
    public string lastVersion = "1.4.2";
    public bool adsRemoved;
    public int testVal = 1234;
    public long saveTime = 1_766_480_000;
    public long bufferTime = 3_600;
    public double lifetimeEarning = 1.234567890123e12;
    public double currentMoney = 98_765.4321;
    public double moneyPerSec = 12.5;
    public float musicVolume = 0.8f;
    public float soundVolume = 0.35f;
    public int currentGems = 250;
    public int totalSpendGems = 1_020;
    public BenchmarkTier tier = BenchmarkTier.Gold;
    public string playerName = "Pemain Hebat";
    public string countryCode = "ID";
    public int[] unlockedLevels = [1, 2, 3, 5, 8, 13, 21, 34, 55, 89];
    public List<string> tags = ["whale", "tutorial-done", "push-on"];
    public BenchmarkReferral referral = new();
    public BenchmarkBuff[] buffs = [new(), new() { kind = 2, active = false }, new() { kind = 3 }];
}

public enum BenchmarkTier { Bronze, Silver, Gold }

public class BenchmarkReferral
{
    public string userId = "5f0c2a9e-1b7d-4c1e-9a55-0d8e1c2b3a4f";
    public string referralIds = "af_status=Organic";
    public string[] links = ["https://quarn.example/r/abc", "https://quarn.example/r/def"];
}

public class BenchmarkBuff
{
    public int kind = 1;
    public bool active = true;
    public BenchmarkTimer timer = new();
}

public class BenchmarkTimer
{
    public long start = 1_766_479_000;
    public long duration = 1_800;
    public long remaining = 840;
}
