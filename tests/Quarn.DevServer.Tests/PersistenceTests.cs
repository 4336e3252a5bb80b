/*
 * Checks that data outlives the server process's objects and that the schema version is kept and
 * respected. The restart test writes through one server, disposes it and reads through a second
 * one started with the same options, on SQLite or PostgreSQL. The two schema tests work on the
 * SQLite file directly, reading or writing its user_version between server runs.
 */
using Microsoft.Data.Sqlite;
using QuarnFramework.Online;
using QuarnDevServer.Storage;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public sealed class PersistenceTests(PostgresCluster cluster)
{
    [Theory]
    [InlineData("SQLite")]
    [InlineData("PostgreSQL")]
    public async Task WhatWasSaved_SurvivesARestartOnTheSameDatabase_AndSeedsAreNotRepeated(string provider)
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(ServerFixture.Start);
        var options = ServerFixture.OptionsFor(folder, clock);
        if (provider == "PostgreSQL")
        {
            // Skip throws, so the database is not requested when there is no cluster; the SQLite
            // case still runs.
            if (cluster.MissingReason != null)
                Assert.Skip(cluster.MissingReason);
            // Stored in the options that both starts use, so the second server opens this same
            // database.
            options.Database = await cluster.CreateDatabaseAsync();
        }
        var device = Ids.New("device");
        var fb = Ids.New("fb");
        int claimedId;
        List<int> inboxBefore;
        string referralUser;

        // The block disposes the first server before the second starts, so what is read later
        // comes from the database and not from memory.
        await using (var first = await TestServer.StartAsync(options))
        {
            await first.Call<UpdateCloudSavePreviewResponse>("/cloudsave/?save",
                new UpdateCloudSavePreviewRequest { document_id = fb, version_id = "v1", data = "preview" });
            await first.Call<UpdateLeaderboardResponse>("/leaderboard/?save",
                new UpdateLeaderboardRequest { facebook_id = fb, country = "ID", score = 1234, display_name = "Kept" });
            referralUser = (await first.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device })).user_id;
            await first.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = referralUser, promocode = "WELCOME" });
            var inbox = (await first.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 })).inbox!;
            // Relies on a new device being given at least two messages; with fewer, the index
            // would throw.
            claimedId = inbox[1].info_id;
            await first.Call<UpdateInboxResponse>("/inbox/?save", new UpdateInboxRequest { device_id = device, info_id = claimedId, action = 0 });
            // Remembers the ids from the first listing, claimed one included, for the comparison
            // after the restart.
            inboxBefore = inbox.Select(i => i.info_id).ToList();
        }

        await using var server = await TestServer.StartAsync(options);
        var saves = (await server.Call<GetCloudSaveListResponse>("/cloudsave/?list", new GetCloudSaveListRequest { document_id = fb })).list!;
        var boards = await server.Call<GetLeaderboardResponse>("/leaderboard/?list", new GetLeaderboardRequest { facebook_id = fb, country = "ID", limit = 1000 });
        var link = await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = device });
        // Repeats the claim made before the restart; AlreadyClaimed is the proof that it was
        // stored.
        var promo = await server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = referralUser, promocode = "WELCOME" });
        var inboxAfter = (await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 })).inbox!;

        Assert.Equal("preview", Assert.Single(saves).data);
        Assert.Equal((1234d, "Kept"), boards.global!.Where(r => r.facebook_id == fb).Select(r => (r.score, r.display_name)).Single());
        // The same device asks for its link again and must get its old user, not a newly made one.
        Assert.Equal(referralUser, link.user_id);
        Assert.Equal((int)ClaimPromoCodeResponseCode.AlreadyClaimed, promo.error);
        Assert.True(inboxAfter.Single(i => i.info_id == claimedId).is_claimed);
        // Equal sorted ids mean that no message was lost and the samples were not added a second
        // time.
        Assert.Equal(inboxBefore.Order(), inboxAfter.Select(i => i.info_id).Order());
    }

    [Fact]
    public async Task ANewDatabase_IsAtTheCurrentSchemaVersion()
    {
        using var folder = new TempFolder();
        // Started and disposed at once, which creates the schema and lets go of the file before it
        // is opened below.
        await (await TestServer.StartAsync(ServerFixture.OptionsFor(folder, TimeProvider.System))).DisposeAsync();

        // The version equals the number of migrations, so adding one to the list raises the
        // expected value by itself.
        Assert.Equal(Migrations.All.Count, UserVersion(Path.Combine(folder.File("data"), SqliteDatabase.FileName)));
    }

    [Fact]
    public async Task ADatabaseFromANewerServer_IsRefusedWithAClearReason()
    {
        using var folder = new TempFolder();
        // SQLite creates a database file that does not exist yet, but not the folder around it.
        Directory.CreateDirectory(folder.File("data"));
        var file = Path.Combine(folder.File("data"), SqliteDatabase.FileName);
        // Without pooling, disposing the connection really closes the file, so it is not held open
        // when the server starts or the folder is removed.
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = $"PRAGMA user_version = {Migrations.All.Count + 1};";
            command.ExecuteNonQuery();
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            DevServerHost.StartAsync(new DevServerOptions { DataDir = folder.File("data") }, TestContext.Current.CancellationToken));
        // Checks the reason as well as the type, as an InvalidOperationException could have other
        // causes.
        Assert.Contains("newer", error.Message);
    }

    private static long UserVersion(string file)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        // SQLite integers arrive as a boxed long, so unboxing to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
