/*
 * Checks how the service behaves while its store is not ready, cannot be opened, or already holds
 * accounts. The first test drives StoreReadiness directly with a counting handler, while the
 * others start real services on temporary folders through EmbeddedService. The restart test
 * depends on order: the first service is disposed before the second opens the same folder.
 */
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Lanqi.Service.Tests;

/// <summary>The embedded start: store preparation beside the listener's start, and its failures.</summary>
public sealed class StartTests
{
    [Fact]
    public async Task Requests_wait_for_the_store_and_fail_when_its_preparation_failed()
    {
        var readiness = new StoreReadiness(Task.CompletedTask);
        var served = 0;
        RequestDelegate next = _ => { served++; return Task.CompletedTask; };

        var early = readiness.HoldUntilReady(new DefaultHttpContext(), next);
        // A request let through too early gets 50 ms to show itself; without the pause the two
        // checks below could pass by luck.
        await Task.Delay(50);
        Assert.False(early.IsCompleted);
        Assert.Equal(0, served);
        readiness.MarkReady();
        await early.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(1, served);

        var failed = new StoreReadiness(Task.CompletedTask);
        failed.MarkFailed(new InvalidOperationException("store"));
        // The counter is shared with the first half, so its staying at 1 shows that next was not
        // called after the failure.
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed.HoldUntilReady(new DefaultHttpContext(), next));
        Assert.Equal(1, served);
    }

    [Fact]
    public async Task A_store_that_cannot_be_opened_fails_the_start_quickly()
    {
        var dir = TempDir.Create("lanqi-badstore");
        Directory.CreateDirectory(Path.Combine(dir, "lanqi.db")); // a folder where the database file belongs
        var start = EmbeddedService.StartAsync(dir);
        var error = await Record.ExceptionAsync(() => start.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.NotNull(error);
        // WaitAsync throws TimeoutException when the 20 seconds run out, so that type would mean
        // the start hung instead of failing.
        Assert.IsNotType<TimeoutException>(error);
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task A_restart_recreates_a_missing_demo_account_and_leaves_the_other_as_it_was()
    {
        var dir = TempDir.Create("lanqi-restart");
        await using (var service = await EmbeddedService.StartAsync(dir))
        {
            // Cancels the first demo account, the one the next start has to make again.
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            (await client.GetAsync("game/user/applyForCancellation")).Ok();
        }
        // A new demo password applies to accounts made from now on, never to existing ones.
        await using (var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Demo:Password"] = "newpass99" }))
        {
            using (await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, "newpass99")) { }
            using (await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone2, Demo.Password)) { }
            using var stale = new ApiClient(service.BaseAddress);
            (await stale.PostAsync("xl/auth/login/pwd", new { phone = "newpass99", stuName = Demo.Phone2 })).Refused(401);
        }
        TempDir.Delete(dir);
    }
}
