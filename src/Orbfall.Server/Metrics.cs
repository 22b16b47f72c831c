/*
 * Keeps running totals in memory for the relay and sign-in code and renders them as a text page.
 * Writers bump the totals through Interlocked, so threads can report at the same time without a
 * shared lock. Durations are summed in raw Stopwatch ticks and become microseconds only when read.
 * Render reads the totals one by one while writers may still be running, so a page is not a single
 * frozen moment; player, peer, queue and room figures are passed in by its caller.
 */
using System.Diagnostics;
using System.Text;

namespace Orbfall.Server;

/// <summary>Why the relay dropped a message.</summary>
public enum DropReason { Malformed, Empty, Oversized, NotInRoom, WrongParticipant, RateLimited }

/// <summary>The counts an operator watches, shown on /metrics. Written from the relay's threads and the HTTP handlers.</summary>
public sealed class Metrics
{
    /// <summary>
    /// The enum's numeric value is the index, so the reasons must stay numbered from 0 without
    /// gaps.
    /// </summary>
    readonly long[] _dropped = new long[Enum.GetValues<DropReason>().Length];
    /// <summary>
    /// Also indexed by enum value; the extra slot makes room for a value equal to the number of
    /// reasons, as happens when numbering starts at 1.
    /// </summary>
    readonly long[] _refused = new long[Enum.GetValues<Online.Wire.RelayWire.Refusal>().Length + 1];
    long _signIns, _relayed, _floodDisconnects, _roomCodesRefused, _forwardTicks, _forwardMaxTicks, _placements, _placementTicks;

    public long SignIns => Interlocked.Read(ref _signIns);
    public long Relayed => Interlocked.Read(ref _relayed);
    public long FloodDisconnects => Interlocked.Read(ref _floodDisconnects);
    public long Dropped(DropReason reason) => Interlocked.Read(ref _dropped[(int)reason]);
    public long Refused(Online.Wire.RelayWire.Refusal reason) => Interlocked.Read(ref _refused[(int)reason]);
    public long RefusedTotal => _refused.Sum();

    public void SignedIn() => Interlocked.Increment(ref _signIns);
    public void Drop(DropReason reason) => Interlocked.Increment(ref _dropped[(int)reason]);
    public void Refuse(Online.Wire.RelayWire.Refusal reason) => Interlocked.Increment(ref _refused[(int)reason]);
    public void FloodDisconnect() => Interlocked.Increment(ref _floodDisconnects);

    public long RoomCodesRefused => Interlocked.Read(ref _roomCodesRefused);
    public void RoomCodeRefused() => Interlocked.Increment(ref _roomCodesRefused);

    /// <summary>A quick match paired; <paramref name="ticks"/> is the time its pairing took here (the queue, and a move's ticket and word to the other node), before the room is announced.</summary>
    public void Placed(long ticks)
    {
        Interlocked.Increment(ref _placements);
        Interlocked.Add(ref _placementTicks, ticks);
    }

    public long Placements => Interlocked.Read(ref _placements);

    /// <summary>
    /// Ticks over frequency gives seconds: at 10,000,000 ticks a second, 600 ticks over 3
    /// placements is 20 microseconds each.
    /// </summary>
    public double PlacementMicrosecondsMean => Placements == 0 ? 0 : Interlocked.Read(ref _placementTicks) * 1e6 / Stopwatch.Frequency / Placements;

    /// <summary>One message forwarded; <paramref name="ticks"/> is the relay's own time on it (Stopwatch ticks).</summary>
    public void Forwarded(long ticks)
    {
        Interlocked.Increment(ref _relayed);
        Interlocked.Add(ref _forwardTicks, ticks);
        long max;
        // Raises the maximum without a lock. With 50 stored and 80 arriving, a swap that fails
        // because another thread stored 70 is retried against 70; had it stored 90, the loop would
        // end.
        while (ticks > (max = Interlocked.Read(ref _forwardMaxTicks)) && Interlocked.CompareExchange(ref _forwardMaxTicks, ticks, max) != max)
        {
        }
    }

    /// <summary>The page, one "name value" line each (the Prometheus text form).</summary>
    public string Render(long players, int peers, int queued, int rooms)
    {
        // Read once, so the printed count and the divisor of the mean below agree.
        var relayed = Relayed;
        var sb = new StringBuilder();
        // The invariant culture keeps the decimal point a point whatever the machine's locale.
        void Line(string name, double value) => sb.Append(name).Append(' ').Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        Line("orbfall_players_total", players);
        Line("orbfall_sign_ins_total", SignIns);
        Line("orbfall_relay_peers", peers);
        Line("orbfall_queued", queued);
        Line("orbfall_rooms", rooms);
        Line("orbfall_messages_relayed_total", relayed);
        foreach (var reason in Enum.GetValues<DropReason>())
            Line($"orbfall_messages_dropped_total{{reason=\"{Snake(reason.ToString())}\"}}", Dropped(reason));
        foreach (var reason in Enum.GetValues<Online.Wire.RelayWire.Refusal>())
            Line($"orbfall_connections_refused_total{{reason=\"{Snake(reason.ToString())}\"}}", Refused(reason));
        Line("orbfall_flood_disconnects_total", FloodDisconnects);
        Line("orbfall_room_codes_refused_total", RoomCodesRefused);
        // The zero check keeps NaN off the page before the first message.
        var mean = relayed == 0 ? 0 : Interlocked.Read(ref _forwardTicks) * 1e6 / Stopwatch.Frequency / relayed;
        Line("orbfall_relay_forward_microseconds_mean", Math.Round(mean, 2));
        Line("orbfall_relay_forward_microseconds_max", Math.Round(Interlocked.Read(ref _forwardMaxTicks) * 1e6 / Stopwatch.Frequency, 2));
        Line("orbfall_matches_placed_total", Placements);
        Line("orbfall_match_placement_microseconds_mean", Math.Round(PlacementMicrosecondsMean, 2));
        return sb.ToString();
    }

    /// <summary>
    /// Puts an underscore before each capital but the first: NotInRoom becomes not_in_room.
    /// </summary>
    static string Snake(string name) =>
        string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
