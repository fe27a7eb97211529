namespace Trakka.Records;

// What the build tooling remembers having synchronised with the configuration server. It is kept
// in the development project's "ProjectSettings/ProjectMeta.asset" and read with exact keys
// (RecordJson); the fields are the keys.

/// <summary>The sync status of the project.</summary>
public sealed class ProjectMeta
{
    public int ProjectId;
    public string? ProjectVersion;
    public List<ProjectComplete>? CheckList;
    public List<AdComplete>? AdCompleted;

    /// <summary>An empty record (for the reader).</summary>
    public ProjectMeta()
    {
    }

    /// <summary>A record of all four values.</summary>
    public ProjectMeta(int projectId, string? projectVersion, List<ProjectComplete>? checkList, List<AdComplete>? adCompleted)
    {
        ProjectId = projectId;
        ProjectVersion = projectVersion;
        CheckList = checkList;
        AdCompleted = adCompleted;
    }

    /// <summary>A record with an empty <see cref="CheckList"/> and no <see cref="AdCompleted"/> list.</summary>
    public ProjectMeta(int projectId, string? projectVersion)
        : this(projectId, projectVersion, [], null)
    {
    }
}

/// <summary>One synchronised step of the project.</summary>
public sealed class ProjectComplete
{
    public string? Platform;

    /// <summary>A <see cref="SyncTypes"/> member name.</summary>
    public string? SyncType;

    public bool IsSynced;

    /// <summary>An empty record (for the reader).</summary>
    public ProjectComplete()
    {
    }

    public ProjectComplete(string? platform, string? syncType, bool isSynced)
    {
        Platform = platform;
        SyncType = syncType;
        IsSynced = isSynced;
    }
}

/// <summary>One synchronised ad asset step, with the files it sent.</summary>
public sealed class AdComplete
{
    public string? Platform;

    /// <summary>A <see cref="SyncTypes"/> member name.</summary>
    public string? SyncType;

    public bool IsSynced;
    public int SyncCounter;
    public List<string>? FileName;

    /// <summary>An empty record (for the reader).</summary>
    public AdComplete()
    {
    }

    /// <summary>A record with a counter of 0 and an empty file list.</summary>
    public AdComplete(string? platform, string? syncType, bool isSynced)
    {
        Platform = platform;
        SyncType = syncType;
        IsSynced = isSynced;
        FileName = [];
    }
}
