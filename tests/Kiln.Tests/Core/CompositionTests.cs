/*
 * Builds a headless host and tries to add a second module or service of a type that is already
 * there. Both attempts must throw and leave the first one at work, which the tests confirm by
 * stepping frames or looking the service up again.
 */
using Kiln;
using Kiln.Hosting;

namespace Kiln.Tests.Core;

/// <summary>Modules install once and services register once per engine, so nothing runs or answers twice.</summary>
public class CompositionTests
{
    sealed class Probe : EngineModule
    {
        public int Frames;
        protected internal override void FrameStart() => Frames++;
    }

    interface IGreeter { string Hello(); }
    sealed class Greeter : IGreeter, IDisposable
    {
        public bool Disposed;
        public string Hello() => "hi";
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_second_module_of_a_type_is_refused_by_name_and_the_first_runs_once_a_frame()
    {
        using var host = new HeadlessHost();
        var probe = host.Engine.AddModule(new Probe());
        var ex = Assert.Throws<InvalidOperationException>(() => host.Engine.AddModule(new Probe()));
        Assert.Contains("Probe", ex.Message);
        host.Run(3);
        // Three frames give three calls; had the refused module been kept and its hook run on the
        // wrong instance, the count would differ.
        Assert.Equal(3, probe.Frames);
    }

    [Fact]
    public void A_service_is_found_under_its_interface_a_duplicate_is_refused_and_disposal_ends_it()
    {
        // No using here, because the test disposes the host itself and then looks at the service.
        var host = new HeadlessHost();
        var services = host.Engine.Services;
        var greeter = services.Add<IGreeter>(new Greeter());
        Assert.Throws<InvalidOperationException>(() => services.Add<IGreeter>(new Greeter()));
        Assert.Same(greeter, services.Get<IGreeter>());
        // Lookup goes by the type given at registration, not by the object's class or its other
        // interfaces, so neither Greeter nor IDisposable finds it.
        Assert.False(services.TryGet<Greeter>(out _));
        Assert.Contains("IDisposable", Assert.Throws<InvalidOperationException>(() => services.Get<IDisposable>()).Message);
        host.Dispose();
        // Disposing the host reaches the services it holds, so whoever adds a disposable service
        // hands over its lifetime.
        Assert.True(((Greeter)greeter).Disposed);
    }
}
