using Engine.Core;

namespace GameInit.Framework;

/// <summary>Runs boot modules strictly one after another.</summary>
public class ModuleManager : Singleton<ModuleManager>
{
    private bool _isInit;
    private List<ModuleBase> _allModule = new();
    private ModuleBase? _curModule;

    /// <summary>Starts a new, empty queue.</summary>
    public void Init()
    {
        _isInit = true;
        _allModule = new List<ModuleBase>();
    }

    /// <summary>Inserts a module at <paramref name="index"/> (0 = front); a module already queued is not inserted again.</summary>
    public void InsertModule(ModuleBase module, int index)
    {
        if (_allModule.Contains(module))
        {
            Logger.LogMagenta("重复添加Module, module type:" + module.GetType().FullName);
            return;
        }
        _allModule.Insert(index, module);
    }

    /// <summary>Enters the front module, when initialised and not empty.</summary>
    public void Run()
    {
        if (!_isInit || _allModule.Count == 0) return;
        _curModule = _allModule[0];
        EngineLog.Log("Boot module entered: " + _curModule.GetType().Name);
        _curModule.Enter();
    }

    /// <summary>Ends the current module and enters the next; any other module is ignored.</summary>
    internal void ModuleEnd(ModuleBase moduleBase)
    {
        if (!ReferenceEquals(moduleBase, _curModule)) return;
        _allModule.Remove(moduleBase);
        _curModule = null;
        Run();
    }

    /// <summary>The modules still queued, front first.</summary>
    internal IReadOnlyList<ModuleBase> Queue => _allModule;

    /// <summary>The module entered last that has not ended.</summary>
    internal ModuleBase? Current => _curModule;
}
