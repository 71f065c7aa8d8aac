/*
 * Keeps one plan per item and turns them into a new array or list at each build; Rebase yields a
 * copy for a bigger plan.
 */
using System.Collections;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A list or array value; each build gets its own instance so copies never share a list.</summary>
internal sealed class ListValue : ValuePlan
{
    private readonly Type _collectionType;
    private readonly Type _elementType;
    private readonly bool _isArray;
    private readonly ValuePlan[] _items;

    public ListValue(Type collectionType, Type elementType, bool isArray, ValuePlan[] items)
    {
        _collectionType = collectionType;
        _elementType = elementType;
        _isArray = isArray;
        _items = items;
    }

    public IReadOnlyList<ValuePlan> Items => _items;

    public override object? Produce(Entity[] built)
    {
        if (_isArray)
        {
            Array array = Array.CreateInstance(_elementType, _items.Length);
            for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Produce(built), i);
            return array;
        }
        // The item count goes to the constructor, so the collection type needs one that accepts an
        // int, and it must implement the non-generic IList for the Add calls below.
        var list = (IList)Activator.CreateInstance(_collectionType, _items.Length)!;
        for (int i = 0; i < _items.Length; i++) list.Add(_items[i].Produce(built));
        return list;
    }

    public override ValuePlan Rebase(int offset)
    {
        // Items are rebased into a new array, leaving this plan unchanged for further use at other
        // offsets.
        var items = new ValuePlan[_items.Length];
        for (int i = 0; i < items.Length; i++) items[i] = _items[i].Rebase(offset);
        return new ListValue(_collectionType, _elementType, _isArray, items);
    }
}
