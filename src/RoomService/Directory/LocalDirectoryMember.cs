namespace Islefall.RoomService.Directory;

/// <summary>
/// One shard's side of the <see cref="LocalDirectory"/>. Used by that shard's poll thread only: claims and
/// look-ups are settled at once and their answers wait here for the same poll to pick them up.
/// </summary>
internal sealed class LocalDirectoryMember(LocalDirectory directory, string serverId) : IRoomDirectory
{
    private readonly Queue<DirectoryAnswer> _answers = new();
    private bool _left;

    public string ServerId { get; } = serverId;

    public bool IsAvailable => !_left;

    public DirectorySnapshot Snapshot => directory.Snapshot;

    public long Commands => 0;

    public void Start()
    {
    }

    public void Update(DirectoryRoom room) => directory.Update(ServerId, room);

    public void Remove(string name) => directory.Remove(ServerId, name);

    public void Claim(string name, int connectionId, long token) =>
        _answers.Enqueue(new DirectoryAnswer(token, connectionId, name, directory.Claim(ServerId, name) ? DirectoryOutcome.Done : DirectoryOutcome.Refused));

    public void Lookup(string name, int connectionId, long token)
    {
        var found = directory.Lookup(ServerId, name);
        _answers.Enqueue(found is { } at
            ? new DirectoryAnswer(token, connectionId, name, DirectoryOutcome.Done, at.Host, at.Port)
            : new DirectoryAnswer(token, connectionId, name, DirectoryOutcome.Refused));
    }

    public bool TryTakeAnswer(out DirectoryAnswer answer) => _answers.TryDequeue(out answer);

    public void Placed(string serverId) => directory.Placed(serverId);

    public void Dispose()
    {
        if (_left) return;
        _left = true;
        directory.Leave(ServerId);
    }
}
