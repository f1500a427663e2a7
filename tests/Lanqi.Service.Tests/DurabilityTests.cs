/*
 * Runs four writers that post records to a separately started service process, kills that process,
 * then starts it again on the same data folder and reads the records back page by page. The ids in
 * the acknowledged bag link the two halves: each must turn up among the stored ids. The order of
 * kill, cancel and wait matters, because the kill has to land while the writers are still posting.
 */
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The service as its own process, killed hard in the middle of a stream of uploads:
/// every record it acknowledged is there after a restart.</summary>
public sealed class DurabilityTests
{
    [Fact]
    public async Task A_killed_service_keeps_every_acknowledged_record()
    {
        var dir = TempDir.Create("lanqi-kill");
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<long>();
        using (var service = await ServiceProcess.StartAsync(dir, "Production", "--Login:MaxPerClientPerMinute=1000", "--Demo:Accounts=true"))
        {
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 4).Select(async w =>
            {
                using var client = await new ApiClient(service.Address).LoggedInAsync(Demo.Phone, Demo.Password);
                var start = new DateTime(2025, 1, 1).AddDays(w);
                for (var i = 0; i < 2000 && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        // An id is added only once its answer has been read. A record stored just
                        // before the kill whose answer was lost may therefore be in the database
                        // but not in the bag, so the final check runs in one direction only.
                        using var answer = await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(start.AddMinutes(i)));
                        if (answer.Success) acknowledged.Add(answer.Data.GetProperty("id").GetInt64());
                    }
                    catch (HttpRequestException) { break; }
                    catch (TaskCanceledException) { break; }
                }
            }).ToArray();

            // Let the stream run, then kill the process without warning while uploads are in flight.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (acknowledged.Count < 150 && DateTime.UtcNow < deadline) await Task.Delay(20);
            // Killing before cancelling keeps requests in flight at that moment; the other order
            // would let the writers wind down first.
            await service.KillAsync();
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        // With an empty bag the last assertion would pass without testing anything.
        Assert.True(acknowledged.Count >= 20, $"only {acknowledged.Count} uploads before the kill");

        using (var again = await ServiceProcess.StartAsync(dir))
        {
            using var client = await new ApiClient(again.Address).LoggedInAsync(Demo.Phone, Demo.Password);
            var stored = new HashSet<long>();
            for (var page = 1; ; page++)
            {
                var data = (await client.PostAsync("game/user/record/page", RecordBodies.Page(page, null, null, capacity: 50))).Ok();
                var rows = data.GetProperty("records").EnumerateArray().ToArray();
                foreach (var r in rows) stored.Add(r.GetProperty("id").GetInt64());
                // A page with fewer than 50 rows is the last: 150 records take three full pages
                // and a fourth, empty one.
                if (rows.Length < 50) break;
            }
            Assert.DoesNotContain(acknowledged, id => !stored.Contains(id));
        }
        TempDir.Delete(dir);
    }
}
