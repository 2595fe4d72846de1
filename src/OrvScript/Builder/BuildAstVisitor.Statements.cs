/*
 * Turns statements, declarations, functions and lambdas from the ANTLR parse tree into nodes.
 * Children are addressed by position, and where parts are optional, as in a for header or a
 * parameter list, the later positions are shifted to match. A null node means that nothing has to
 * run, as for an empty block. Functions and lambdas both end as a FunctionNode; a declared
 * function is in addition bound to its name as a local variable of type ICallable. Using
 * directives act while the tree is being built, so the order of visiting matters.
 */
using Antlr4.Runtime;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

// Statements, declarations and functions.
public sealed partial class BuildAstVisitor
{
    /// <summary>
    /// Statements that give no node, such as an empty block, are left out, so the list can be
    /// shorter than the source.
    /// </summary>
    public override ASTNode? VisitStatement_list(CSharpParser.Statement_listContext context)
    {
        var statements = new List<ASTNode?>(context.ChildCount);
        for (int i = 0; i < context.ChildCount; i++)
        {
            var node = Visit(context.GetChild(i));
            if (node != null) statements.Add(node);
        }
        return new StatementsListNode(Line(context), statements);
    }

    // "{}" gives no node: child 1 is then the closing brace.
    public override ASTNode? VisitBlock(CSharpParser.BlockContext context) => NodeAt(context, 1);

    public override ASTNode? VisitDeclarationStatement(CSharpParser.DeclarationStatementContext context) =>
        NodeAt(context, 0);

    public override ASTNode? VisitUsingClassDirective(CSharpParser.UsingClassDirectiveContext context)
    {
        if (At(context, 1) is not CSharpParser.Namespace_or_type_nameContext name)
            throw new ScriptException("Expected a type name after using at line " + Line(context));
        // Registered during the visit, so the name is in place before the statements after it are
        // visited.
        ScriptContext.AddUsing(name.GetText());
        return new NoOpNode(Line(context));
    }

    public override ASTNode? VisitExpressionStatement(CSharpParser.ExpressionStatementContext context) =>
        NodeAt(context, 0);

    /// <summary>
    /// The children are "if", "(", condition, ")", body, "else", else body; without an else there
    /// are just five.
    /// </summary>
    public override ASTNode? VisitIfStatement(CSharpParser.IfStatementContext context) =>
        new ConditionalNode(Line(context), NodeAt(context, 2), NodeAt(context, 4),
            context.ChildCount > 5 ? NodeAt(context, 6) : null);

    public override ASTNode? VisitWhileStatement(CSharpParser.WhileStatementContext context) =>
        new LoopNode(Line(context), LoopType.WhileLoop, null, NodeAt(context, 2), null, NodeAt(context, 4));

    /// <summary>
    /// The body comes before the condition in the source, children 1 and 4, but LoopNode takes the
    /// condition first and the body last.
    /// </summary>
    public override ASTNode? VisitDoStatement(CSharpParser.DoStatementContext context) =>
        new LoopNode(Line(context), LoopType.DoWhileLoop, null, NodeAt(context, 4), null, NodeAt(context, 1));

    /// <summary>
    /// An omitted part shifts everything after it, so c is the child where the condition or its
    /// semicolon sits, and a and b are the steps to the iterator and to the body. For "for (;;) s"
    /// they are 3, 1 and 1, and the body is child 5; with all parts written they are 4, 2 and 2,
    /// and the body is child 8.
    /// </summary>
    public override ASTNode? VisitForStatement(CSharpParser.ForStatementContext context)
    {
        ASTNode? initialization = null, condition = null, increment = null;
        int c = 3;
        if (!IsToken(context, 2, ";"))
        {
            initialization = NodeAt(context, 2);
            c = 4;
        }
        int a = 1;
        if (!IsToken(context, c, ";"))
        {
            condition = NodeAt(context, c);
            a = 2;
        }
        int b = 1;
        if (!IsToken(context, c + a, ")"))
        {
            increment = NodeAt(context, c + a);
            b = 2;
        }
        return new LoopNode(Line(context), LoopType.ForLoop, initialization, condition, increment,
            NodeAt(context, c + a + b));
    }

    /// <summary>
    /// A declaration already builds its own node; otherwise the initializer is one or more
    /// expressions separated by commas.
    /// </summary>
    public override ASTNode? VisitFor_initializer(CSharpParser.For_initializerContext context) =>
        context.GetChild(0) is CSharpParser.Local_variable_declarationContext
            ? NodeAt(context, 0)
            : ExpressionSequence(context);

    public override ASTNode? VisitFor_iterator(CSharpParser.For_iteratorContext context) => ExpressionSequence(context);

    /// <summary>"a, b, c" in a for header: every expression runs, in order.</summary>
    private ASTNode? ExpressionSequence(ParserRuleContext context)
    {
        // One expression is returned bare; more are put in a StatementsListNode, with the step of
        // two skipping the commas.
        if (context.ChildCount == 1) return NodeAt(context, 0);
        var nodes = new List<ASTNode?>();
        for (int i = 0; i < context.ChildCount; i += 2)
        {
            var node = Visit(context.GetChild(i));
            if (node != null) nodes.Add(node);
        }
        return new StatementsListNode(Line(context), nodes);
    }

    public override ASTNode? VisitForeachStatement(CSharpParser.ForeachStatementContext context)
    {
        var line = Line(context);
        // The children are "foreach", "(", type, name, "in", collection, ")", body.
        var variable = new LocalVariableDefinition(line, TypeAt(context, 2, "the foreach variable"), TextAt(context, 3));
        return new ForeachLoopNode(line, variable, NodeAt(context, 5), NodeAt(context, 7));
    }

    public override ASTNode? VisitSwitchStatement(CSharpParser.SwitchStatementContext context)
    {
        var sections = new List<SwitchSection>();
        // The first five children are "switch", "(", value, ")" and "{", and the last is "}", so
        // the sections lie between them.
        for (int i = 5; i < context.ChildCount - 1; i++)
        {
            if (context.GetChild(i) is not CSharpParser.Switch_sectionContext section) continue;
            var labels = new List<CSharpParser.Switch_labelContext>();
            ASTNode? statements = null;
            for (int k = 0; k < section.ChildCount; k++)
            {
                var child = section.GetChild(k);
                if (child is CSharpParser.Switch_labelContext label) labels.Add(label);
                else if (child is CSharpParser.Statement_listContext) statements = Visit(child);
            }
            // A section with several labels is one section per label; all but the last have no statements
            // of their own and fall through into the last.
            for (int k = 0; k < labels.Count; k++)
            {
                var label = labels[k];
                // A default label has no value, whereas a case label carries its value as child 1.
                bool isDefault = label.ChildCount > 0 && label.GetChild(0).GetText() == "default";
                var labelNode = isDefault ? null : NodeAt(label, 1);
                // For "case 1: case 2: body" this gives section 1 with a no-op and section 2 with
                // the body. The no-op is needed because SwitchBlockNode throws on entering a
                // section whose statements are null.
                var body = k == labels.Count - 1 ? statements : new NoOpNode(Line(label));
                sections.Add(new SwitchSection(labelNode, isDefault, body));
            }
        }
        return new SwitchBlockNode(Line(context), NodeAt(context, 2), sections);
    }

    public override ASTNode? VisitBreakStatement(CSharpParser.BreakStatementContext context) =>
        new BreakNode(Line(context));

    public override ASTNode? VisitContinueStatement(CSharpParser.ContinueStatementContext context) =>
        new ContinueNode(Line(context));

    // "return;" has the semicolon as child 1, which gives no node.
    public override ASTNode? VisitReturnStatement(CSharpParser.ReturnStatementContext context) =>
        new ReturnNode(Line(context), NodeAt(context, 1));

    public override ASTNode? VisitLocal_variable_declaration(CSharpParser.Local_variable_declarationContext context)
    {
        var line = Line(context);
        var typeContext = At(context, 0);
        Type? type;
        // A TypeNode is accepted even when its baseType is null, and that null is passed on to the
        // definition. The word "function" stands for any callable value.
        if (Visit(typeContext) is TypeNode typeNode) type = typeNode.baseType;
        else if (typeContext.GetText() == "function") type = typeof(ICallable);
        else throw new ScriptException("Expected a type for the declaration at line " + line + ": " + typeContext.GetText());

        var definitions = new List<ASTNode?>();
        // In "int a = 1, b" the declarators are children 1 and 3. One with fewer than two children
        // is just a name; otherwise its value is child 2, after "=".
        for (int i = 1; i < context.ChildCount; i += 2)
        {
            if (context.GetChild(i) is not CSharpParser.Local_variable_declaratorContext declarator) continue;
            definitions.Add(declarator.ChildCount < 2
                ? new LocalVariableDefinition(line, type, declarator.GetText())
                : new LocalVariableDefinition(line, type, TextAt(declarator, 0), NodeAt(declarator, 2)));
        }
        // Several definitions share one StatementsListNode, which runs them in the scope it is
        // given, so the variables land in the same scope as a single declaration would.
        if (definitions.Count == 1) return definitions[0];
        if (definitions.Count == 0) throw new ScriptException("Declaration without a name at line " + line);
        return new StatementsListNode(line, definitions);
    }

    public override ASTNode? VisitFunctionDeclarationStatement(CSharpParser.FunctionDeclarationStatementContext context)
    {
        var line = Line(context);
        // Null covers both void and a type that did not resolve; the arrow body below tells them
        // apart by looking at the token.
        var returnType = NodeAt(context, 0) is TypeNode t ? t.baseType : null;
        if (At(context, 1) is not CSharpParser.Method_declarationContext method)
            throw new ScriptException("Incomplete function declaration at line " + line);

        var parameters = new List<FunctionParam>();
        // Position just after ")": name, "(", ")" puts it at 3, and a parameter list in between
        // moves it to 4.
        int afterParens = 3;
        if (method.ChildCount > 2 && method.GetChild(2) is CSharpParser.Formal_parameter_listContext list)
        {
            foreach (var p in FindChildren<CSharpParser.Arg_declarationContext>(list)) parameters.Add(Parameter(p));
            afterParens = 4;
        }

        ASTNode? body;
        var bodyPart = At(method, afterParens);
        if (bodyPart is CSharpParser.Right_arrowContext)
        {
            // An arrow body is the function's result, as it is for a lambda; a void function drops it.
            var expression = NodeAt(method, afterParens + 1);
            body = returnType == null && IsToken(context, 0, "void") ? expression : Returning(expression);
        }
        else body = Visit(bodyPart);

        var function = new FunctionNode(line, returnType, parameters.ToArray(), body);
        // Declaring a function is defining a variable, so the name is bound when this statement
        // runs, in the scope it runs in.
        return new LocalVariableDefinition(line, typeof(ICallable), TextAt(method, 0), function);
    }

    public override ASTNode? VisitLambda_expression(CSharpParser.Lambda_expressionContext context)
    {
        var line = Line(context);
        // Skips whatever stands before the signature; the arrow is then at s + 1 and the body at s
        // + 2.
        int s = 0;
        while (s < context.ChildCount && context.GetChild(s) is not CSharpParser.Anonymous_function_signatureContext) s++;
        if (s >= context.ChildCount) throw new ScriptException("Incomplete lambda at line " + line);
        var signature = (CSharpParser.Anonymous_function_signatureContext)context.GetChild(s);

        var parameters = new List<FunctionParam>();
        // A single bare name, as in "x => x + 1", carries no type and is therefore declared as
        // object.
        if (signature.ChildCount == 1 && signature.GetChild(0) is CSharpParser.IdentifierContext single)
            parameters.Add(new FunctionParam(typeof(object), single.GetText()));
        else
            foreach (var p in FindChildren<CSharpParser.Explicit_anonymous_function_parameterContext>(signature))
                parameters.Add(Parameter(p));

        var body = NodeAt(context, s + 2);
        // An expression body becomes the lambda's result through a ReturnNode. A block is left as
        // it is, since it has return statements of its own when it yields a value.
        if (At(context, s + 2).GetChild(0) is not CSharpParser.BlockContext) body = Returning(body);
        return new FunctionNode(line, null, parameters.ToArray(), body);
    }

    /// <summary>type name (= default): the parameter of a function or a lambda.</summary>
    private FunctionParam Parameter(ParserRuleContext p) =>
        new(TypeAt(p, 0, "a parameter"), TextAt(p, 1), p.ChildCount > 3 ? NodeAt(p, 3) : null);

    /// <summary>
    /// Null stays null, so a missing expression does not become a return; the new node keeps the
    /// expression's line number for errors.
    /// </summary>
    private static ASTNode? Returning(ASTNode? expression) =>
        expression == null ? null : new ReturnNode(expression._lineNumber, expression);
}
