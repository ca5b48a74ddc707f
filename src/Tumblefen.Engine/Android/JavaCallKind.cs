/*
 * Tags a JavaCall with its bridge operation; JavaCall.ToString picks the text layout by this
 * value.
 */
namespace Tumblefen.Engine.Android;

/// <summary>The operations of <see cref="IJavaBridge"/>.</summary>
public enum JavaCallKind
{
    FindClass,
    Release,
    GetStaticObjectField,
    GetStaticIntField,
    CallObjectMethod,
    CallStaticObjectMethod,
    CallBooleanMethod,
    CallVoidMethodWithObject,
    CallVoidMethodWithLong,
}
