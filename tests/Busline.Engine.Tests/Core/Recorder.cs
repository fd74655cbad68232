namespace Busline.Engine.Tests.Core;

/// <summary>Writes every entry point it receives, prefixed with its label, to a journal.</summary>
internal class Recorder : Behaviour
{
    public Journal Journal = new();
    public string Label = "r";
    /// <summary>Physics steps come in their own rhythm; most tests leave them out of the journal.</summary>
    public bool LogPhysics;
    public Action<Recorder>? OnCreateDo, OnFirstDo, OnFrameDo;

    private void Add(string what) => Journal.Add(Label + "." + what);
    protected internal override void OnCreate() { Add("create"); OnCreateDo?.Invoke(this); }
    protected internal override void OnFirstFrame() { Add("first"); OnFirstDo?.Invoke(this); }
    protected internal override void OnFrame() { Add("frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnAfterFrame() => Add("after");
    protected internal override void OnPhysicsStep() { if (LogPhysics) Add("physics"); }
    protected internal override void OnUiEvent(UiEvent e) => Add("ui:" + e.Kind);
    protected internal override void Destroyed() => Add("destroyed");
}
