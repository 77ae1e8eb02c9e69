/*
 * Assembles small library images in memory from raw IL bytes and runs them in the interpreter, to
 * check both a plain result and the errors for malformed or unsupported code. Image writes the
 * metadata tables and the body of Demo.Sum, Load puts the image into a new InterpreterDomain, and
 * the tests invoke Sum by name. The row order of the tables matters, since later handles and the
 * tokens inside the IL refer to rows by number.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Interpreter.Runtime;

namespace Interpreter.Tests;

/// <summary>Method bodies written byte by byte, for what the compiler never emits.</summary>
public sealed class HandAssembledBodyTests
{
    /// <summary>An image with one class "Demo" and one static method "Sum() : int32" whose IL is <paramref name="il"/>.</summary>
    private static byte[] Image(byte[] il, Action<MetadataBuilder, MethodDefinitionHandle>? more = null)
    {
        var metadata = new MetadataBuilder();
        metadata.AddModule(0, metadata.GetOrAddString("Hand.dll"), metadata.GetOrAddGuid(Guid.NewGuid()), default, default);
        metadata.AddAssembly(metadata.GetOrAddString("Hand"), new Version(1, 0), default, default, default, AssemblyHashAlgorithm.None);
        AssemblyReferenceHandle runtime = metadata.AddAssemblyReference(metadata.GetOrAddString("System.Runtime"), new Version(10, 0, 0, 0), default, default, default, default);
        // Becomes row 1 of the TypeRef table; the generic type test refers to System.Object by
        // that number, so no type reference may be added before it.
        TypeReferenceHandle obj = metadata.AddTypeReference(runtime, metadata.GetOrAddString("System"), metadata.GetOrAddString("Object"));

        var signature = new BlobBuilder();
        new BlobEncoder(signature).MethodSignature().Parameters(0, r => r.Type().Int32(), p => { });
        var bodies = new BlobBuilder();
        var code = new BlobBuilder();
        code.WriteBytes(il);
        // The bytes are copied as they stand: without a control flow builder the encoder resolves
        // no branches, which lets a test supply a broken target.
        int bodyOffset = new MethodBodyStreamEncoder(bodies).AddMethodBody(new InstructionEncoder(code), maxStack: 8);
        MethodDefinitionHandle sum = metadata.AddMethodDefinition(
            MethodAttributes.Public | MethodAttributes.Static, MethodImplAttributes.IL,
            metadata.GetOrAddString("Sum"), metadata.GetOrAddBlob(signature), bodyOffset, default);

        // The module type has to be the first row. A type owns the methods from its start row up
        // to that of the next type, so with both starting at Sum this one owns none and Demo owns
        // Sum.
        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default, MetadataTokens.FieldDefinitionHandle(1), sum);
        metadata.AddTypeDefinition(TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed, default, metadata.GetOrAddString("Demo"), obj, MetadataTokens.FieldDefinitionHandle(1), sum);
        // Runs after the two type rows exist and before serialisation, so extra types follow Demo
        // and must start their method list after Sum.
        more?.Invoke(metadata, sum);

        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), bodies);
        var image = new BlobBuilder();
        pe.Serialize(image);
        return image.ToArray();
    }

    private static InterpreterDomain Load(byte[] il)
    {
        // A fresh domain per call keeps the images apart, as they all use the names Hand and Demo.
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(Image(il)));
        return domain;
    }

    [Fact]
    public void Hand_written_body_runs()
    {
        byte[] il =
        [
            0x18,       // IL_0000 ldc.i4.2
            0x19,       // IL_0001 ldc.i4.3
            0x58,       // IL_0002 add
            0x2A,       // IL_0003 ret
        ];

        Assert.Equal(5, Load(il).Invoke("Demo", "Sum", null));
    }

    [Fact]
    public void Branch_into_the_middle_of_an_instruction_names_method_and_offset()
    {
        // A short branch counts from the end of its own instruction: 7 - 4 = 3, while the ldc.i4
        // covers offsets 0 to 4.
        byte[] il =
        [
            0x20, 0x07, 0x00, 0x00, 0x00, // IL_0000 ldc.i4 7
            0x2B, 0xFC,                   // IL_0005 br.s -4 (to IL_0003, inside the ldc.i4 operand)
            0x2A,                         // IL_0007 ret
        ];

        var ex = Assert.Throws<InterpreterException>(() => Load(il).Invoke("Demo", "Sum", null));

        Assert.Equal("Demo.Sum", ex.MethodName);
        // The reported offset is that of the branch; the bad target appears only in the message.
        Assert.Equal(5, ex.ILOffset);
        Assert.Equal("br.s", ex.OpCode);
        Assert.Contains("IL_0003", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The leading one-byte ldc.i4.0 puts the tested opcode at offset 1, so an error that always
    /// reported 0 would not pass. The calli token names a signature row the image does not contain,
    /// so the refusal must come before that token is resolved. An opcode without a name is reported
    /// as lowercase hex.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x16, 0xFE, 0x0F, 0x2A }, 1, "localloc")]   // ldc.i4.0; localloc; ret
    [InlineData(new byte[] { 0x16, 0x29, 0x01, 0x00, 0x00, 0x11, 0x2A }, 1, "calli")] // ldc.i4.0; calli sig; ret
    [InlineData(new byte[] { 0x16, 0xA6, 0x2A }, 1, "0xa6")]               // ldc.i4.0; (undefined opcode 0xA6); ret
    public void Unsupported_opcode_names_method_offset_and_instruction(byte[] il, int offset, string opcode)
    {
        var ex = Assert.Throws<InterpreterException>(() => Load(il).Invoke("Demo", "Sum", null));

        Assert.Equal("Demo.Sum", ex.MethodName);
        Assert.Equal(offset, ex.ILOffset);
        Assert.Equal(opcode, ex.OpCode);
    }

    [Fact]
    public void Generic_type_instantiated_with_the_wrong_number_of_arguments_is_a_broken_image()
    {
        // Tokens are little-endian: 01 00 00 1B reads as 0x1B000001, table 0x1B (TypeSpec), row 1,
        // which is the single specification added below.
        byte[] il =
        [
            0xD0, 0x01, 0x00, 0x00, 0x1B, // IL_0000 ldtoken Box`1<int32, int32> (TypeSpec row 1)
            0x26,                         // IL_0005 pop
            0x16,                         // IL_0006 ldc.i4.0
            0x2A,                         // IL_0007 ret
        ];
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(Image(il, (metadata, sum) =>
        {
            TypeReferenceHandle obj = MetadataTokens.TypeReferenceHandle(1);
            // The method list starts one past Sum, so Box`1 owns no methods and Sum stays with
            // Demo.
            TypeDefinitionHandle box = metadata.AddTypeDefinition(TypeAttributes.Public, default, metadata.GetOrAddString("Box`1"), obj,
                MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(MetadataTokens.GetRowNumber(sum) + 1));
            metadata.AddGenericParameter(box, GenericParameterAttributes.None, metadata.GetOrAddString("T"), 0);
            var instantiation = new BlobBuilder();
            // The signature announces 2 arguments, so exactly two must be added to keep the blob
            // well formed; the mismatch is only with the single parameter T declared above.
            GenericTypeArgumentsEncoder args = new BlobEncoder(instantiation).TypeSpecificationSignature().GenericInstantiation(box, 2, isValueType: false);
            args.AddArgument().Int32();
            args.AddArgument().Int32();
            metadata.AddTypeSpecification(metadata.GetOrAddBlob(instantiation));
        })));

        // Loading happened outside this call, so the image must load without error and the fault
        // must show up on invocation.
        Exception ex = Record.Exception(() => domain.Invoke("Demo", "Sum", null))!;

        // Accepts the exception either bare or as the inner exception of a wrapper.
        var broken = Assert.IsType<BadImageFormatException>(ex as BadImageFormatException ?? ex.InnerException);
        Assert.Contains("Box`1 has 1 generic parameters but is instantiated with 2 arguments", broken.Message, StringComparison.Ordinal);
    }
}
