using System.Text.Json;

namespace Orbfall.Online.Wire;

/// <summary>
/// A batch of analytics events from one device: each event is the JSON object the game wrote for it.
/// The batch id names the batch's content, so a batch sent again after a lost answer is stored once.
/// </summary>
public sealed record EventBatchRequest(string BatchId, List<JsonElement> Events)
{
    public const int MaxEvents = 200;
    public const int MaxEventBytes = 2048;
    public const int MaxBatchIdLength = 64;
}

/// <summary>The server has the batch: how many of its events it kept, and whether it had them already.</summary>
public sealed record EventBatchResponse(int Accepted, bool Duplicate);
