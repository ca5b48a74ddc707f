using System.Collections;

namespace Tumblefen.Game.Framework;

public static class IteratorExtensions
{
    /// <summary>
    /// A lazy sequence of getter(0) … getter(count − 1). The count is fixed now; the getter runs only when an enumeration
    /// reaches an index, and again for every new enumeration. Resetting an enumerator is not supported.
    /// </summary>
    public static IEnumerable<T> IterateOver<T>(this Func<int, T> getter, int count) => new IndexSequence<T>(getter, count);

    private sealed class IndexSequence<T>(Func<int, T> getter, int count) : IEnumerable<T>
    {
        public IEnumerator<T> GetEnumerator() => new Enumerator(getter, count);

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Enumerator(Func<int, T> getter, int count) : IEnumerator<T>
        {
            private int _index = -1;
            private T _current = default!;

            public T Current => _current;

            object? IEnumerator.Current => _current;

            public bool MoveNext()
            {
                if (_index + 1 >= count) return false;
                _index++;
                _current = getter(_index);
                return true;
            }

            public void Reset() => throw new NotSupportedException("An index sequence cannot be rewound; enumerate it again instead.");

            public void Dispose()
            {
            }
        }
    }
}
