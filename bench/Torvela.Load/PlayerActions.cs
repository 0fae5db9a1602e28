using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Load;

/// <summary>
/// The requests a player sends, each built from what the player owns and has, so the server
/// should grant it; a reply that does not is counted as a failure by the client. Each returns
/// false when the player has nothing of that kind to do (no item left to afford, say), so the
/// caller can pick something else.
/// </summary>
public sealed class PlayerActions(LoadClient client, GameTables tables)
{
    public const string NickName = "Load";

    public LoadClient Client => client;

    public async ValueTask<bool> LoginAsync(Player p)
    {
        if (client.Bare && p.UserId.Length == 0)
        {
            // The bare endpoint reads nothing; a made-up account keeps every later request the same size.
            p.UserId = Request.Number(TownExpectation.BareLobbyId);
            p.LoginKey = "123456789";
        }
        var json = WireJson.Write(Login.Request.Build(p.GoogleId, NickName, NickName)
            .Append(new(RequestKeys.UserIDLoginKey, null)).Append(new(RequestKeys.LoginKey, "-1")));
        if (await client.CallAsync(Login.Request, json, Replies.Success).ConfigureAwait(false) is not { } reply) return client.Bare;
        var profile = Login.Record.Read(new RecordReader(Login.Request.Name, ReplyText.Fields(reply.records[0])));
        p.UserId = profile.UserId;
        p.LoginKey = Request.Number(profile.LoginKey);
        p.Jewels = profile.Jewel;
        p.RunningJob = profile.RunningJob;
        p.JobEnd = profile.RunningJobEnd;
        p.TodayJobs = profile.TodayJobs;
        p.Owned.Clear();
        var states = profile.BuyStates.Split(',');
        for (var i = 0; i < states.Length && i < tables.Items.Length; i++)
            if (states[i] == "1" && tables.Items[i] is { } item) p.Owned.Add(item.Index);
        return true;
    }

    public async ValueTask<bool> ProfileAsync(Player p)
    {
        if (await client.CallAsync(GetCharInfo.Request, LoadClient.Json(GetCharInfo.Request, p, p.UserId), Replies.Success).ConfigureAwait(false) is not { } reply)
            return true;
        p.Outfits.Clear();
        foreach (var r in reply.records) p.Outfits.Add(GetCharInfo.Record.Read(new RecordReader(GetCharInfo.Request.Name, ReplyText.Fields(r))).OutfitId);
        return true;
    }

    /// <summary>A position report a few steps from the last one, as a walking player sends it.</summary>
    public async ValueTask<bool> ReportAsync(Player p, Random rng)
    {
        p.X = Math.Clamp(p.X + rng.Next(-150, 151), GameRules.TownMinX, GameRules.TownMaxX);
        p.Y = Math.Clamp(p.Y + rng.Next(-30, 31), GameRules.TownMinY, GameRules.TownMaxY);
        var json = LoadClient.Json(ReportMyPos.Request, p, p.UserId, p.UserId, "",
            p.X.ToString("0.##", CultureInfo.InvariantCulture), p.Y.ToString("0.##", CultureInfo.InvariantCulture),
            Costume(p, rng), Request.Number(p.Stage));
        // Every player of the run who was answered before this report was sent is in town now.
        var present = client.Stats.InTown(p.Stage) + (p.InTown ? 0 : 1);
        var lobbyId = int.Parse(p.UserId, NumberStyles.None, CultureInfo.InvariantCulture);
        if (await client.CallAsync(ReportMyPos.Request, json, r => TownExpectation.Check(r, lobbyId, present), Replies.Success).ConfigureAwait(false) is not null
            && !p.InTown)
        {
            p.InTown = true;
            client.Stats.Arrive(p.Stage);
        }
        return true;
    }

    /// <summary>A purchase of an item the player does not own and can afford.</summary>
    public async ValueTask<bool> BuyAsync(Player p, Random rng)
    {
        var affordable = 0;
        while (affordable < tables.ForSale.Length && tables.ForSale[affordable].Price <= p.Jewels) affordable++;
        if (affordable == 0) return false;
        // A random start then the next one not owned: cheap, and no list to build.
        var from = rng.Next(affordable);
        for (var k = 0; k < affordable; k++)
        {
            var item = tables.ForSale[(from + k) % affordable];
            if (p.Owned.Contains(item.Index)) continue;
            var json = LoadClient.Json(BuyItem.Request, p, p.UserId, Request.Number(item.Index));
            if (!client.Bare) p.Owned.Add(item.Index); // whatever the reply, a second try would be refused
            if (await client.CallAsync(BuyItem.Request, json, Replies.Success).ConfigureAwait(false) is { } reply)
                p.Jewels = BuyItem.Record.Read(new RecordReader(BuyItem.Request.Name, ReplyText.Fields(reply.records[0]))).Jewel;
            return true;
        }
        return false;
    }

    /// <summary>A purchase the server must refuse: an item the player owns, or one dearer than the balance.</summary>
    public async ValueTask<bool> RefusedBuyAsync(Player p, Random rng)
    {
        var dearest = tables.ForSale[^1];
        int index;
        if (dearest.Price > p.Jewels && (rng.Next(2) == 0 || p.Owned.Count == 0)) index = dearest.Index;
        else
        {
            var owned = tables.ForSale.FirstOrDefault(i => p.Owned.Contains(i.Index));
            if (owned is null && !client.Bare) return false;
            index = owned?.Index ?? tables.ForSale[0].Index;
        }
        await client.CallAsync(BuyItem.Request, LoadClient.Json(BuyItem.Request, p, p.UserId, Request.Number(index)), "2").ConfigureAwait(false);
        return true;
    }

    public async ValueTask<bool> SaveAsync(Player p, Random rng)
    {
        if (p.Outfits.Count >= GameRules.MaxSavedOutfits) return false;
        var json = LoadClient.Json(SaveCostume.Request, p, p.UserId, Costume(p, rng));
        if (await client.CallAsync(SaveCostume.Request, json, Replies.Success).ConfigureAwait(false) is { } reply)
            p.Outfits.Add(SaveCostume.Record.Read(new RecordReader(SaveCostume.Request.Name, ReplyText.Fields(reply.records[0]))).OutfitId);
        return true;
    }

    public async ValueTask<bool> DeleteAsync(Player p, Random rng)
    {
        if (p.Outfits.Count == 0 && !client.Bare) return false;
        var at = rng.Next(Math.Max(1, p.Outfits.Count));
        var id = p.Outfits.Count == 0 ? 1 : p.Outfits[at];
        if (p.Outfits.Count > 0) p.Outfits.RemoveAt(at);
        await client.CallAsync(DeleteCostume.Request, LoadClient.Json(DeleteCostume.Request, p, p.UserId, Request.Number(id)), Replies.Success).ConfigureAwait(false);
        return true;
    }

    /// <summary>Keeps the player's outfits between none and the most allowed: a save, or a delete when there are many.</summary>
    public ValueTask<bool> SaveOrDeleteAsync(Player p, Random rng)
        => p.Outfits.Count == 0 || (p.Outfits.Count < GameRules.MaxSavedOutfits - 10 && rng.Next(2) == 0) ? SaveAsync(p, rng) : DeleteAsync(p, rng);

    /// <summary>Starts the first job when none runs, or claims the running one once it has ended.</summary>
    public async ValueTask<bool> JobAsync(Player p)
    {
        if (p.RunningJob == -1)
        {
            if (p.TodayJobs >= GameRules.DailyJobLimit) return false;
            var json = LoadClient.Json(StartAlba.Request, p, p.UserId, Request.Number(tables.FirstJob));
            if (await client.CallAsync(StartAlba.Request, json, Replies.Success).ConfigureAwait(false) is { } reply)
            {
                var started = StartAlba.Record.Read(new RecordReader(StartAlba.Request.Name, ReplyText.Fields(reply.records[0])));
                (p.RunningJob, p.JobEnd, p.TodayJobs) = (started.AlbaIndex, started.EndTime, started.TodayCount);
            }
            return true;
        }
        // The server and the generator share this machine's clock; a little margin keeps the claim clear of the end.
        if (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() < p.JobEnd * 1000 + 200) return false;
        var claim = LoadClient.Json(EndAlba.Request, p, p.UserId, Request.Number(p.RunningJob));
        p.RunningJob = -1;
        if (await client.CallAsync(EndAlba.Request, claim, Replies.Success).ConfigureAwait(false) is { } claimed)
            p.Jewels = EndAlba.Record.Read(new RecordReader(EndAlba.Request.Name, ReplyText.Fields(claimed.records[0]))).Jewel;
        return true;
    }

    /// <summary>A vote for an entry handed out earlier, or a fetch of entries to vote on.</summary>
    public async ValueTask<bool> VoteAsync(Player p)
    {
        if (p.Ballots.TryDequeue(out var ballot))
        {
            var json = LoadClient.Json(ContestVote.Request, p, p.UserId, ballot.entry, ballot.entrant);
            if (await client.CallAsync(ContestVote.Request, json, Replies.Success).ConfigureAwait(false) is { } voted)
                p.Jewels = ContestVote.Record.Read(new RecordReader(ContestVote.Request.Name, ReplyText.Fields(voted.records[0]))).Jewel;
            return true;
        }
        if (p.BallotsExhausted) return false;
        if (await client.CallAsync(GetContestCostume.Request, LoadClient.Json(GetContestCostume.Request, p, p.UserId), Replies.Success).ConfigureAwait(false) is { } reply)
        {
            foreach (var r in reply.records)
            {
                var e = GetContestCostume.Record.Read(new RecordReader(GetContestCostume.Request.Name, ReplyText.Fields(r)));
                p.Ballots.Enqueue((Request.Number(e.EntryId), e.UserId));
            }
            p.BallotsExhausted = reply.records.Length == 0;
        }
        return true;
    }

    /// <summary>Enters the player in this round's contest; an account that entered already is refused, which is fine here.</summary>
    public async ValueTask<bool> EnterContestAsync(Player p, Random rng)
    {
        var json = LoadClient.Json(UploadContest.Request, p, p.UserId, NickName, Costume(p, rng));
        await client.CallAsync(UploadContest.Request, json, Replies.Success, "2").ConfigureAwait(false);
        return true;
    }

    /// <summary>A costume the player may wear: each slot an item every player owns, one the player bought, or (where allowed) empty.</summary>
    public string Costume(Player p, Random rng)
    {
        Span<int> slots = stackalloc int[CostumeText.SlotCount];
        var defaults = GameRules.DefaultCostume;
        for (var s = 0; s < slots.Length; s++)
        {
            var free = tables.AlwaysOwnedBySlot[s];
            slots[s] = defaults[s] == -1 && (free.Length == 0 || rng.Next(3) == 0) ? -1
                : free.Length > 0 ? free[rng.Next(free.Length)] : defaults[s];
        }
        // Now and then one bought item in its own slot.
        if (p.Owned.Count > 0 && rng.Next(2) == 0)
        {
            var pick = rng.Next(p.Owned.Count);
            foreach (var index in p.Owned)
            {
                if (pick-- > 0) continue;
                if (tables.SlotOf.TryGetValue(index, out var slot)) slots[slot] = index;
                break;
            }
        }
        return CostumeText.Write(slots.ToArray());
    }
}
