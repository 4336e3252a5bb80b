/*
 * Holds the record shapes that the RecordJson tests bring in with using static. Field order and
 * initial values are part of the contract, since the expected JSON texts spell out both; a field
 * added, moved or given another value here changes those texts. Nearly all of it is plain data,
 * and only Timer has methods that alter private state.
 */
namespace QuarnEngine.Tests.Serialization;

/// <summary>Sample records for the RecordJson tests. Fields are declared out of alphabetical order on purpose.</summary>
public static class Records
{
    /// <summary>
    /// The jump to 7 lets a test see that the declared value is written: by position, Blue would be
    /// 2.
    /// </summary>
    public enum Colour { Red, Green, Blue = 7 }

    /// <summary>Every kind of member the record form supports.</summary>
    public class AllKinds
    {
        /// <summary>
        /// Each initial value in this class differs from the default of its type, so a member that
        /// kept its value can be told from one reset to zero or null.
        /// </summary>
        public int zInt = 1;
        public long aLong = 2;
        public float mFloat = 0.5f;
        public double bDouble = 0.25;
        public bool yBool = true;
        public string cString = "c";
        public Colour xColour = Colour.Blue;
        public int[] dInts = [1, 2];
        public List<string> wNames = ["w"];
        public Leaf eLeaf = new();
        /// <summary>
        /// Reading {"y":8} for this member into a new record gives x as 0, not 3, since a nested
        /// record in the text starts from its own type's defaults. TryOverwrite instead keeps the x
        /// that the target already has.
        /// </summary>
        public Point vPoint = new() { x = 3, y = 4 };
        public Leaf[] fLeaves = [new()];
    }

    public class Leaf
    {
        /// <summary>
        /// The 9 marks a leaf made from defaults wherever it turns up in an expected text.
        /// </summary>
        public int value = 9;
        public string label = "leaf";
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    /// <summary>A record whose text, array, list and nested records are all missing.</summary>
    public class Missing
    {
        /// <summary>
        /// The null! only quiets the compiler's null check; at run time the field really is null,
        /// which is the case being tested.
        /// </summary>
        public string text = null!;
        public int[] ints = null!;
        public List<int> list = null!;
        public Leaf leaf = null!;
        public Leaf[] leaves = null!;
    }

    public class NullElements
    {
        /// <summary>
        /// The null element is written as "", so the array keeps its length of two.
        /// </summary>
        public string[] texts = ["a", null!];
        public Leaf[] leaves = [null!];
        public List<Leaf> list = [null!];
    }

    /// <summary>Members that are not part of the form, around one that is.</summary>
    public class Hidden
    {
        /// <summary>
        /// Each member has a different number, so a value that slips into the text tells which
        /// member it came from.
        /// </summary>
        private int secret = 2;
        internal int inside = 3;
        protected int guarded = 4;
        public int shown = 1;
        public static int shared = 6;
        public const int Constant = 7;
        /// <summary>
        /// Left out of the written form, and a text that names it does not change the 8.
        /// </summary>
        public readonly int fixedValue = 8;
        /// <summary>
        /// Public and writable, but the NonSerialized attribute takes it out of the form.
        /// </summary>
        [NonSerialized] public int transient = 9;

        public int Property { get; set; } = 5;

        /// <summary>
        /// Lets a test read the private field directly, as the JSON does not show it.
        /// </summary>
        public int Secret => secret;

        public int Guarded => guarded;
    }

    public class Base
    {
        /// <summary>
        /// baseB stands before baseA, so sorting the members by name would give a different text.
        /// </summary>
        public int baseB = 1;
        public int baseA = 2;
    }

    public class Derived : Base
    {
        public int derivedB = 3;
        public int derivedA = 4;
    }

    /// <summary>A record that can hold itself; a missing one stays null, a record of defaults would never end.</summary>
    public class Node
    {
        public int value;
        public Node? next;
    }

    public class Floats
    {
        public float single;
        public double dbl;
        public float[] singles = [];
        public List<double> doubles = [];
    }

    public class Defaults
    {
        public int number = 7;
        public string text = "kept";
        /// <summary>
        /// Uses 5 and not Leaf's own 9, so that a kept leaf differs from a newly made one.
        /// </summary>
        public Leaf leaf = new() { value = 5 };
        public int[] ints = [1];
    }

    public class Wide
    {
        public int minInt = int.MinValue;
        public int maxInt = int.MaxValue;
        public long minLong = long.MinValue;
        public long maxLong = long.MaxValue;
        /// <summary>
        /// No Colour is declared as 42; the number itself is written and read back.
        /// </summary>
        public Colour undeclared = (Colour)42;
    }

    public class Texts
    {
        public string plain = "Rp 1.000 – hadiah é";
        public string escaped = "quote \" backslash \\ newline \n tab \t";
        public string markup = "<b>&'</b>";
    }

    public class WithConstructor(int x)
    {
        /// <summary>
        /// On the right, x is the constructor's parameter. Having that parameter leaves the class
        /// without a parameterless constructor.
        /// </summary>
        public int x = x;
    }

    public struct Pair
    {
        /// <summary>
        /// With no initialisers, a default Pair holds 0 and two nulls; the nulls are written as ""
        /// and a leaf of defaults.
        /// </summary>
        public int left;
        public string right;
        public Leaf leaf;
    }

    /// <summary>The shape through which JsonHelper passes a top-level array.</summary>
    public class Wrapper<T>
    {
        public T[] array = null!;
    }

    // The player record, shape only.
    public class UserData
    {
        public bool updateUser;
        public string lastVersion = null!;
        public bool adsRemoved;
        public ReferralData referralData = null!;
        /// <summary>
        /// Null in a new record, yet written out in full, with each nested record filled with its
        /// defaults.
        /// </summary>
        public UserProgress progress = null!;
        public int testVal;
    }

    public class ReferralData
    {
        public string userId = null!;
        public string referralIds = null!;
        public string[] links = null!;
    }

    public class UserProgress
    {
        public FeatureProgress feature = null!;
        public SettingProgress setting = null!;
        public BuffProgress buff = null!;
        public double lifetimeEarning;
        public double currentMoney;
        public int currentGems;
        public int totalSpendGems;
        public int gemsFromIAP;
        public int gemsFromInitial;
        public double moneyPerSec;
        public long saveTime;
        public long bufferTime;
    }

    /// <summary>
    /// Has no members, so it is written as {}.
    /// </summary>
    public class FeatureProgress;

    public class SettingProgress
    {
        public bool muteAudio;
    }

    public class BuffProgress
    {
        public int offlineEarningDurationCap;
        public bool isAdMultiplierActive;
        /// <summary>
        /// Made together with its owner, so the timer can be used at once.
        /// </summary>
        public Timer adMultiplierTimer = new();
    }

    public class Timer
    {
        public long start;
        public long duration;
        public long remaining;
        /// <summary>
        /// Private, so it is not written, and a saved text that contains "accelerated" has that
        /// member ignored.
        /// </summary>
        private long accelerated;
        private bool freeze;

        /// <summary>
        /// A property and not a public field, so it stays out of the text.
        /// </summary>
        public float completion { get; protected set; }

        public bool IsFrozen => freeze;

        public void Skip(long seconds) => accelerated += seconds;

        public void Freeze() => freeze = true;
    }
}
