using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Zefrin.Backend.Store;

namespace Zefrin.Backend.Bench;

/// <summary>
/// What a rank count and a rank page cost in the store, at a given number of records; beside it, for scale, the
/// plain COUNT(*) over the records that the rank tree avoids.
/// </summary>
public static class CountCost
{
    public sealed record Result(string Kind, int Records, double SeedSeconds, double CountP50, double CountP99, double PageP50, double PageP99, double PlainP50)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Kind,-10} {Records,9} records (seeded in {SeedSeconds,5:F1} s): count p50 {CountP50,7:F3} ms p99 {CountP99,7:F3} ms   page p50 {PageP50,7:F3} ms p99 {PageP99,7:F3} ms   plain COUNT(*) p50 {PlainP50,8:F3} ms");
    }

    public static async Task<Result> RunAsync(string? postgres, int records, int queries)
    {
        await using var bench = await BenchStore.CreateAsync(postgres);
        var seeding = Stopwatch.StartNew();
        await bench.SeedAsync(records, 0, seed: 7);
        double seedSeconds = seeding.Elapsed.TotalSeconds;

        await using var store = await bench.OpenAsync();
        var random = new Random(11);
        var counts = new Latencies();
        var pages = new Latencies();
        var filter = new AbuserFilter(0);
        for (int warm = 0; warm < 50; warm++) await store.CountAboveAsync(Scores.Draw(random), filter, default);
        for (int q = 0; q < queries; q++)
        {
            double above = Scores.Draw(random);
            long begin = Stopwatch.GetTimestamp();
            long ahead = await store.CountAboveAsync(above, filter, default);
            counts.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            begin = Stopwatch.GetTimestamp();
            await store.PageAsync(Math.Max(0, ahead - 2), 5, filter, default);
            pages.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }

        var plain = new Latencies();
        await using (DbConnection connection = postgres is null
            ? new SqliteConnection($"Data Source={Path.Combine(bench.Folder!, SqliteRankingStore.FileName)};Mode=ReadOnly;Pooling=False")
            : new NpgsqlConnection(bench.PostgresConnectionString))
        {
            await connection.OpenAsync();
            for (int q = 0; q < Math.Min(queries, 50); q++)
            {
                await using var command = connection.CreateCommand();
                command.CommandText = "SELECT COUNT(*) FROM highscore WHERE abuser = 0 AND score > @above";
                var p = command.CreateParameter();
                p.ParameterName = "@above";
                p.Value = Scores.Draw(random);
                command.Parameters.Add(p);
                long begin = Stopwatch.GetTimestamp();
                await command.ExecuteScalarAsync();
                plain.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            }
        }
        return new Result(bench.Kind, records, seedSeconds, counts.Percentile(50), counts.Percentile(99), pages.Percentile(50), pages.Percentile(99), plain.Percentile(50));
    }
}
