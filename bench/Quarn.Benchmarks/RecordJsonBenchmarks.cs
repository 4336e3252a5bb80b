/*
 * Compares two serialisers in separate Write and Read categories, each with its own
 * System.Text.Json baseline, so ratios are never taken across the two directions. Setup writes the
 * shared record once with each serialiser, and the read cases parse those texts.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QuarnEngine.Serialization;

namespace QuarnBenchmarks;

/// <summary>
/// RecordJson against plain System.Text.Json with fields included, writing and reading the same record
/// (docs/performance.md, section RecordJson).
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class RecordJsonBenchmarks
{
    /// <summary>
    /// The record keeps its data in public fields, which System.Text.Json skips by default; without
    /// this option the baseline would write an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions plain = new() { IncludeFields = true };

    private readonly RecordJsonBenchmarkRecord record = new();
    private string recordJsonText = "";
    private string plainText = "";

    [GlobalSetup]
    public void Setup()
    {
        // Each reader gets the text its own writer produced, so neither depends on the other's
        // format.
        recordJsonText = RecordJson.ToJson(record);
        plainText = JsonSerializer.Serialize(record, plain);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string Write_SystemTextJson() => JsonSerializer.Serialize(record, plain);

    [Benchmark, BenchmarkCategory("Write")]
    public string Write_RecordJson() => RecordJson.ToJson(record);

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public RecordJsonBenchmarkRecord? Read_SystemTextJson() =>
        JsonSerializer.Deserialize<RecordJsonBenchmarkRecord>(plainText, plain);

    [Benchmark, BenchmarkCategory("Read")]
    public RecordJsonBenchmarkRecord Read_RecordJson()
    {
        RecordJson.TryFromJson<RecordJsonBenchmarkRecord>(recordJsonText, out var read, out _);
        return read;
    }
}
