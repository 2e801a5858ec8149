/*
 * Sets up the static managers that record tests rely on: the constructor loads the tables,
 * configures the network and attaches the records with a listener that fills changes. xUnit
 * creates a new instance per test case, so each starts with fresh records. Subclasses that
 * override Dispose(bool) do their own cleanup first and then call the base.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;

namespace Valkora.Tests.PlayerData;

/// <summary>Loaded tables, the stand-in server settings and fresh records whose change events are collected.</summary>
public abstract class RecordsFixture : IDisposable
{
    private readonly CoreTestState state = new();
    protected readonly HeadlessHost host = HeadlessHost.Create();

    protected MemoryLogSink Log => host.Log;

    protected RecordsFixture()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        DataManager.Instance.userData = records;
        records.onUserDataChanged += (kind, arg) => changes.Add((kind, arg));
    }

    protected UserData records { get; } = new();

    protected List<(UserDataChangedKind Kind, object? Arg)> changes { get; } = new();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        // Reverse order of creation: the field initializers made state before host.
        host.Dispose();
        state.Dispose();
    }
}
